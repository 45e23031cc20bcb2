/*
 * Runs one request on the thread pool and lets the main thread follow it. Start queues RunGuarded,
 * which awaits the subclass's RunAsync and turns what it returns or throws into one Outcome. A
 * subclass sets ContentLength, then streams its body through ReadBodyAsync, which adds to Received
 * chunk by chunk; the request polls all three values in Publish. Cancel only signals AbortToken,
 * and the worker ends when it next observes that.
 */
using System.Buffers;

namespace Hornbill.Engine.Web;

/// <summary>
/// The thread-pool side of a request. It writes only these fields (published to the request at frame step 2)
/// and never touches the request itself, so the main thread sees a consistent state.
/// </summary>
internal abstract class Transfer
{
    protected const int ChunkBytes = 256 * 1024;
    private readonly CancellationTokenSource _abort = new();
    private long _received;
    /// <summary>
    /// -1 means no length is known; 0 is a real, empty body.
    /// </summary>
    private long _contentLength = -1;
    /// <summary>
    /// Written once, after all other fields; being volatile, a non-null value guarantees the reader
    /// also sees the final counts.
    /// </summary>
    private volatile Outcome? _outcome;

    protected Transfer(WebRequest request)
    {
        Request = request;
        DownloadPath = request.DownloadPath;
        MaxBodyBytes = request.MaxBodyBytes;
        MaxFileBytes = request.MaxFileBytes;
    }

    protected WebRequest Request { get; }
    protected string? DownloadPath { get; }
    protected long MaxBodyBytes { get; }
    protected long MaxFileBytes { get; }
    protected CancellationToken AbortToken => _abort.Token;
    protected bool AbortRequested => _abort.IsCancellationRequested;

    public long Received => Interlocked.Read(ref _received);
    public long ContentLength { get => Interlocked.Read(ref _contentLength); protected set => Interlocked.Exchange(ref _contentLength, value); }
    public Outcome? Outcome => _outcome;

    public void Cancel()
    {
        try { _abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// The task can be dropped because RunGuarded catches every exception and reports it as an
    /// Outcome.
    /// </summary>
    public void Start() => _ = Task.Run(RunGuarded);

    private async Task RunGuarded()
    {
        Outcome outcome;
        try { outcome = await RunAsync().ConfigureAwait(false); }
        catch (Exception e) when (AbortRequested && e is OperationCanceledException or IOException or HttpRequestException)
        {
            // In the filter, "or" joins the exception types, so AbortRequested is required for all
            // three; without an abort they fall to the last handler.
            outcome = new Outcome(WebResult.Aborted, 0, null, null, "Request aborted");
        }
        catch (Exception e) when (e is FileWriteException or BodyTooLargeException)
        {
            outcome = new Outcome(WebResult.DataError, 0, null, null, e.Message);
        }
        catch (Exception e)
        {
            outcome = new Outcome(WebResult.TransportError, 0, null, null, $"{e.GetType().Name}: {e.Message}");
        }
        _outcome = outcome;
    }

    protected abstract Task<Outcome> RunAsync();

    /// <summary>
    /// Copies <paramref name="body"/> into memory or, when <paramref name="toFile"/>, into a temporary file that is
    /// renamed over <see cref="DownloadPath"/> once complete. Returns the bytes kept in memory (null for a file).
    /// </summary>
    protected async Task<byte[]?> ReadBodyAsync(Stream body, bool toFile, long limit, Func<CancellationToken> nextReadToken)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            if (!toFile)
            {
                // An array cannot be longer than this, so the cap also keeps the cast of expected
                // to int in range.
                limit = Math.Min(limit, Array.MaxLength);
                long expected = ContentLength;
                if (expected > limit) throw new BodyTooLargeException(limit);
                using var memory = new MemoryStream(expected > 0 ? (int)expected : 0);
                int n;
                while ((n = await body.ReadAsync(buffer.AsMemory(0, ChunkBytes), nextReadToken()).ConfigureAwait(false)) > 0)
                {
                    if (memory.Length + n > limit) throw new BodyTooLargeException(limit);
                    memory.Write(buffer, 0, n);
                    Interlocked.Add(ref _received, n);
                }
                // When the announced length was exact, the buffer is full and is handed over
                // without a copy; otherwise ToArray trims the unused tail.
                return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
            }
            // the announced length is refused before a file is made; a body without one is counted as it comes
            if (ContentLength > MaxFileBytes) throw new BodyTooLargeException(MaxFileBytes, toFile: true);
            await DownloadFile.WriteAsync(DownloadPath!, async file =>
            {
                int n;
                long written = 0;
                while ((n = await body.ReadAsync(buffer.AsMemory(0, ChunkBytes), nextReadToken()).ConfigureAwait(false)) > 0)
                {
                    written += n;
                    if (written > MaxFileBytes) throw new BodyTooLargeException(MaxFileBytes, toFile: true);
                    // Disk errors are wrapped here so that a plain IOException can only mean a
                    // failed read: the first ends in DataError, the second in TransportError.
                    try { await file.WriteAsync(buffer.AsMemory(0, n), AbortToken).ConfigureAwait(false); }
                    catch (IOException e) { throw new FileWriteException(DownloadPath!, e); }
                    Interlocked.Add(ref _received, n);
                }
            }, () => AbortRequested).ConfigureAwait(false);
            return null;
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }
}

/// <summary>
/// Derives from Exception, not IOException, or the lost-connection handler in HttpTransfer, which
/// comes first, would take it.
/// </summary>
internal sealed class BodyTooLargeException(long limit, bool toFile = false)
    : Exception(toFile
        ? $"The reply is larger than {limit} bytes, the most this file may have"
        : $"The reply is larger than {limit} bytes; raise MaxBodyBytes or download it to a file");
