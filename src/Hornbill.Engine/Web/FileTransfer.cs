/*
 * Serves a file from disk as if it were a web reply: status 200, a Content-Length header and a
 * body read through the base class's ReadBodyAsync. A file that cannot be opened or read ends in a
 * transport error with code 0.
 */
namespace Hornbill.Engine.Web;

/// <summary>A GET or HEAD of a file:// URL (the streaming assets are read this way at start-up).</summary>
internal sealed class FileTransfer(WebRequest request, string path) : Transfer(request)
{
    protected override async Task<Outcome> RunAsync()
    {
        await Task.Yield();
        FileStream stream;
        // Buffer size 0 turns off FileStream's own buffering, since ReadBodyAsync already reads in
        // large chunks.
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.Asynchronous | FileOptions.SequentialScan); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Outcome(WebResult.TransportError, 0, null, null, $"Cannot open file '{path}': it does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(WebResult.TransportError, 0, null, null, $"Cannot open file '{path}': {e.Message}");
        }
        await using (stream)
        {
            // Set before the read because ReadBodyAsync sizes its memory from it and refuses a
            // file over the limit before reading a byte.
            ContentLength = stream.Length;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = stream.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (Request.Method == "HEAD") return new Outcome(WebResult.Success, 200, headers, null, null);
            try
            {
                // Every read gets the plain abort token, so neither Timeout nor IdleTimeout
                // applies to a file.
                byte[]? body = await ReadBodyAsync(stream, DownloadPath is not null, MaxBodyBytes, () => AbortToken).ConfigureAwait(false);
                return new Outcome(WebResult.Success, 200, headers, body, null);
            }
            catch (Exception e) when (e is FileWriteException or BodyTooLargeException)
            {
                return new Outcome(WebResult.DataError, 200, headers, null, e.Message);
            }
            catch (IOException e) when (!AbortRequested)
            {
                return new Outcome(WebResult.TransportError, 0, headers, null, $"Cannot read file '{path}': {e.Message}");
            }
        }
    }
}
