using System.Text;

namespace Hornbill.Engine.Web;

public sealed partial class WebRequest
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();
    private byte[] _data = [];
    private string? _text;
    private IReadOnlyDictionary<string, string> _headers = NoHeaders;

    /// <summary>True once the request ended in any way; published on the main thread at frame step 2.</summary>
    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The HTTP status of the reply (200 for a file read); 0 when no reply arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, for every result but <see cref="WebResult.Success"/>; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>No reply: refused or lost connection, unknown host, malformed URL, timeout.</summary>
    public bool IsTransportError => Result == WebResult.TransportError;

    /// <summary>A reply with an error status arrived; <see cref="ResponseCode"/> and the body tell more.</summary>
    public bool IsHttpError => Result == WebResult.HttpError;

    /// <summary>The reply's headers (case-insensitive names; repeated headers joined by ", "), once done.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _headers;

    public string? GetResponseHeader(string name) => _headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>The body's size as announced by the server (Content-Length), or null when it announced none. Known from the first frame after the headers arrived.</summary>
    public long? ContentLength { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>0..1; stays 0 until done when the server announced no length; 1 when done.</summary>
    public float DownloadProgress { get; private set; }

    /// <summary>The body in memory (empty for a file download or before completion).</summary>
    public byte[] Data => _data;

    /// <summary>The body decoded as text (the reply's charset, else UTF-8).</summary>
    public string Text => _text ??= DecodeText();

    /// <summary>Frame step 2: copies what the transfer thread has reached into the fields the main thread reads.</summary>
    internal void Publish()
    {
        if (IsDone || _transfer is null) return;
        long length = _transfer.ContentLength;
        if (length >= 0) ContentLength = length;
        DownloadedBytes = _transfer.Received;
        if (length > 0) DownloadProgress = (float)Math.Min(1.0, (double)DownloadedBytes / length);
        if (_transfer.Outcome is { } outcome) Complete(outcome);
    }

    private void Complete(Outcome outcome)
    {
        if (IsDone) return;
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        _headers = outcome.Headers ?? NoHeaders;
        _data = outcome.Body ?? [];
        Error = outcome.Result == WebResult.Success ? null : outcome.Error ?? outcome.Result.ToString();
        if (_transfer is not null)
        {
            long length = _transfer.ContentLength;
            ContentLength = length >= 0 ? length : null;
            DownloadedBytes = _transfer.Received;
        }
        if (outcome.Result == WebResult.Success) DownloadProgress = 1f;
        IsDone = true;
    }

    private string DecodeText()
    {
        if (_data.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        string? type = GetResponseHeader("Content-Type");
        int at = type?.IndexOf("charset=", StringComparison.OrdinalIgnoreCase) ?? -1;
        if (at >= 0)
        {
            string name = type![(at + 8)..].Split(';')[0].Trim().Trim('"');
            try { encoding = Encoding.GetEncoding(name); } catch (ArgumentException) { }
        }
        var span = _data.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return encoding.GetString(span);
    }
}

/// <summary>How a transfer ended, handed from its thread to the main thread in one piece.</summary>
internal sealed record Outcome(WebResult Result, long Code, IReadOnlyDictionary<string, string>? Headers, byte[]? Body, string? Error);
