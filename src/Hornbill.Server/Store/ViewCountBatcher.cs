using System.Threading.Channels;

namespace Hornbill.Server.Store;

/// <summary>
/// Group commit for view counts. Every student of a class counting the same page would otherwise queue on that
/// page's row, one commit and one flush each. Here the counts that arrive while a commit is under way wait for
/// the next one, and each commit writes all of them in one transaction: one row update per page with the number of
/// its counts. Each request is answered only after that commit, with its own running total (the page's total
/// after the commit less the counts queued behind it), so every answer is exact and every answered count durable.
/// </summary>
internal sealed class ViewCountBatcher : IDisposable
{
    // a very large batch would hold its row locks long; the rest waits for the next commit
    private const int MaxBatch = 4096;

    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<IReadOnlyList<MarkerCount>, CancellationToken, Task<IReadOnlyList<long>>> _commit;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    /// <param name="commit">
    /// Adds each marker's count in one transaction and returns each marker's total after it, in the given order.
    /// The markers are distinct and sorted (ordinal), so writers take their row locks in one order.
    /// </param>
    public ViewCountBatcher(Func<IReadOnlyList<MarkerCount>, CancellationToken, Task<IReadOnlyList<long>>> commit)
    {
        _commit = commit;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Counts one view of <paramref name="marker"/>; completes with its running total once committed.</summary>
    public Task<long> CountAsync(string marker, CancellationToken ct)
    {
        var pending = new Pending(marker);
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(ViewCountBatcher), "The store is closed");
        // a request given up still counts when its batch commits: the count was made
        return pending.Result.Task.WaitAsync(ct);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>();
        var markers = new List<MarkerCount>();
        var reader = _queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && reader.TryRead(out var pending)) batch.Add(pending);
                markers.Clear();
                foreach (var group in batch.GroupBy(p => p.Marker, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal))
                    markers.Add(new MarkerCount(group.Key, group.Count()));
                try
                {
                    var totals = await _commit(markers, _stop.Token).ConfigureAwait(false);
                    var next = new Dictionary<string, long>(markers.Count, StringComparer.Ordinal);
                    for (int i = 0; i < markers.Count; i++) next[markers[i].Marker] = totals[i] - markers[i].Count;
                    // in arrival order: the earlier request gets the smaller total
                    foreach (var pending in batch) pending.Result.TrySetResult(++next[pending.Marker]);
                }
                catch (Exception e)
                {
                    // nothing of the batch was committed: every request in it fails, the next batch tries again
                    foreach (var pending in batch) pending.Result.TrySetException(e);
                }
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
        var closed = new ObjectDisposedException(nameof(ViewCountBatcher), "The store is closed");
        while (reader.TryRead(out var left)) left.Result.TrySetException(closed);
    }

    /// <summary>Takes no more counts and commits those already taken (for a few seconds at most; then they fail).</summary>
    public void Dispose()
    {
        if (!_queue.Writer.TryComplete()) return;
        if (!_loop.Wait(TimeSpan.FromSeconds(10))) _stop.Cancel();
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private sealed record Pending(string Marker)
    {
        public TaskCompletionSource<long> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

/// <summary>A marker and the number of views to add to it in one commit.</summary>
internal readonly record struct MarkerCount(string Marker, int Count);
