using Hornbill.Engine.Assets;
using Hornbill.Engine.Logging;
using Hornbill.Engine.UI;

namespace Hornbill.Desktop.Text;

/// <summary>
/// The text renderers of every face in use, made on first use: the default face (the setting text:font, else
/// what fontconfig picks), a font asset's file or bytes, or a family by name, each regular or bold, always
/// followed by the Thai and general faces for characters they lack. Main thread only.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<(string? Key, bool Bold), TextRenderer> _renderers = [];
    private readonly string? _defaultFile;
    private readonly string _cacheFolder;
    private readonly Log _log;

    public FontLibrary(string? defaultFile, string cacheFolder, Log log)
    {
        _defaultFile = defaultFile;
        _cacheFolder = cacheFolder;
        _log = log;
        Default = Open(_defaultFile, null, bold: false);
        _renderers[(null, false)] = Default;
    }

    public TextRenderer Default { get; }

    public TextRenderer For(in TextStyle style) => For(style.Font, style.FontName, style.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);

    public TextRenderer For(Font? font, string? family, bool bold)
    {
        string? key = font is { IsDestroyed: false } ? font.Path ?? "asset:" + font.Name : family;
        if (_renderers.TryGetValue((key, bold), out var renderer)) return renderer;
        try
        {
            renderer = font is { IsDestroyed: false } ? Open(FileOf(font), null, bold) : Open(_defaultFile, family, bold);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // a broken font from a bundle must not stop the text from showing
            _log.Warning($"Font '{key}' cannot be used ({e.Message}); the default face stands in");
            renderer = Default;
        }
        _renderers[(key, bold)] = renderer;
        return renderer;
    }

    private static TextRenderer Open(string? file, string? family, bool bold) =>
        new(TextShaper.Open(FontLocator.FindFonts(file, family, bold)));

    /// <summary>A font asset's file: its own path, or its bytes written once to the cache folder.</summary>
    private string? FileOf(Font font)
    {
        if (font.Path is not null) return font.Path;
        if (font.Data is null) return null;
        Directory.CreateDirectory(_cacheFolder);
        string file = Path.Combine(_cacheFolder, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(font.Data))[..16] + ".ttf");
        if (!File.Exists(file)) File.WriteAllBytes(file, font.Data);
        return file;
    }

    public void Dispose()
    {
        foreach (var renderer in _renderers.Values.Distinct()) renderer.Dispose();
        _renderers.Clear();
    }
}
