using Microsoft.AspNetCore.StaticFiles;

namespace Hornbill.Server.Content;

/// <summary>
/// The content server: the files under the content folder as they lie, at the content path
/// (base/SUBJECT/PACK/C/C_Android.pack3d, base/SUBJECT/PACK/C/VDO/V), with Content-Length, ranges,
/// ETag and Last-Modified. Hidden files and folders, and paths (or links) that lead outside the folder, are never served.
/// </summary>
public static class ContentPacks
{
    public static WebApplication MapContentPacks(this WebApplication app, HornbillServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string folder = options.ResolvedContentFolder;
        Directory.CreateDirectory(folder);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".pack3d"] = "application/octet-stream";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ContentFileProvider(folder),
            RequestPath = options.ContentRequestPath.TrimEnd('/'),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Logger.LogInformation("Content packs served from {ContentFolder} at {ContentPath}", folder, options.ContentRequestPath);
        return app;
    }
}
