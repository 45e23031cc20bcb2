using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Web;

/// <summary>
/// One HTTP (or file://) request. Make it with <see cref="Get"/>, <see cref="Post(string, WebForm)"/>,
/// <see cref="Head"/> or <see cref="ProbeSize"/>, configure it, then <see cref="Send(Behaviour)"/> it on the main thread.
/// The transfer runs on the thread pool; its progress and completion are published at frame step 2, so a step
/// routine can <c>yield return</c> the request and every field it then reads stays fixed within a frame.
/// A request sent with an owner ends (<see cref="WebResult.Aborted"/>) when that owner is destroyed.
/// </summary>
public sealed partial class WebRequest : IAwaitable
{
    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Transfer? _transfer;

    private WebRequest(string url, string method, WebForm? form, bool probe)
    {
        Url = url ?? "";
        Method = method;
        Form = form;
        IsProbe = probe;
    }

    /// <summary>A GET of <paramref name="url"/> (http, https or file).</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, probe: false);

    /// <summary>A URL-encoded form POST; the fields go out in the form's order.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(url, "POST", form, probe: false);
    }

    /// <summary>A form POST of <paramref name="fields"/> in their enumeration order.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var form = new WebForm();
        foreach (var (k, v) in fields) form.AddField(k, v);
        return Post(url, form);
    }

    /// <summary>A HEAD request: status and headers only.</summary>
    public static WebRequest Head(string url) => new(url, "HEAD", null, probe: false);

    /// <summary>
    /// A size probe: reads only the reply headers, by HEAD, falling back to a GET whose body is not read when the
    /// server refuses HEAD or announces no length on it. <see cref="ContentLength"/> then holds the server's size.
    /// </summary>
    public static WebRequest ProbeSize(string url) => new(url, "HEAD", null, probe: true);

    public string Url { get; }
    public string Method { get; }
    public WebForm? Form { get; }
    public bool IsProbe { get; }

    /// <summary>Longest time for the whole request; <see cref="TimeSpan.Zero"/> (the default) means no limit.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.Zero;

    /// <summary>Longest wait for the reply's headers or for the next piece of its body (30 s by default).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest body kept in memory (256 MiB by default); larger ones end in <see cref="WebResult.DataError"/>. Use <see cref="DownloadToFile"/> for big files.</summary>
    public long MaxBodyBytes { get; set; } = 256L << 20;

    /// <summary>
    /// Largest body <see cref="DownloadToFile"/> writes (no limit by default): a larger announced length is refused
    /// before anything is written, and a body that grows past it while arriving is discarded; both end in
    /// <see cref="WebResult.DataError"/> and leave the old file as it was.
    /// </summary>
    public long MaxFileBytes { get; set; } = long.MaxValue;

    /// <summary>
    /// Refuses a successful reply that announces no length (<see cref="WebResult.DataError"/>, nothing written):
    /// without one, a reply cut short by a closed connection cannot be told from a whole one.
    /// </summary>
    public bool RequireLength { get; set; }

    /// <summary>Where <see cref="DownloadToFile"/> puts the body, or null to keep it in memory.</summary>
    public string? DownloadPath { get; private set; }

    /// <summary>
    /// Streams a successful body into a temporary file beside <paramref name="path"/> and renames it into place
    /// only when the whole body arrived; on any failure the file that was there stays untouched.
    /// </summary>
    public WebRequest DownloadToFile(string path)
    {
        ThrowIfSent();
        ArgumentException.ThrowIfNullOrEmpty(path);
        DownloadPath = Path.GetFullPath(path);
        return this;
    }

    public WebRequest SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        ArgumentException.ThrowIfNullOrEmpty(name);
        _requestHeaders[name] = value ?? "";
        return this;
    }

    internal IReadOnlyDictionary<string, string> RequestHeaders => _requestHeaders;

    /// <summary>Starts the request, owned by <paramref name="owner"/>: destroying the owner aborts it.</summary>
    public WebRequest Send(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Send(owner.World, owner);
    }

    /// <summary>Starts the request on <paramref name="world"/>'s web system; call on the main thread.</summary>
    public WebRequest Send(World world, IEngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ThrowIfSent();
        Owner = owner;
        _transfer = world.Web.Start(this);
        return this;
    }

    /// <summary>Ends the request now; a partly downloaded file is discarded and the old file kept.</summary>
    public void Abort()
    {
        if (_transfer is null || IsDone) return;
        _transfer.Cancel();
        Complete(new Outcome(WebResult.Aborted, 0, null, null, "Request aborted"));
    }

    internal IEngineObject? Owner { get; private set; }
    internal Transfer? Transfer => _transfer;
    public bool IsSent => _transfer is not null;

    private void ThrowIfSent()
    {
        if (_transfer is not null) throw new InvalidOperationException($"The request to '{Url}' was already sent; make a new WebRequest to send again");
    }

    public override string ToString() => $"{Method} {Url} ({Result})";
}
