namespace Hornbill.Engine.Web;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebResult
{
    /// <summary>Not sent yet, or still under way.</summary>
    InProgress,
    /// <summary>A reply with a 1xx-3xx status arrived whole (and, for a file download, the file is in place).</summary>
    Success,
    /// <summary>No reply: the connection was refused or lost, the host name did not resolve, the URL was malformed, or the request timed out.</summary>
    TransportError,
    /// <summary>A reply arrived with an error status (4xx or 5xx); its body is still readable.</summary>
    HttpError,
    /// <summary>The reply could not be kept: the download file could not be written, or the body was over the size limit.</summary>
    DataError,
    /// <summary>Ended by <see cref="WebRequest.Abort"/> or because its owning object was destroyed.</summary>
    Aborted,
}
