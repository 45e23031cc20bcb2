using System.Threading.RateLimiting;

namespace Hornbill.Server.Limits;

/// <summary>
/// The limiter of one client: a fixed window that opens with the client's first request after the last one closed,
/// and a number of permits per window. A refusal carries the time left until the window closes, so that
/// Retry-After tells the client when a request will be taken again.
/// </summary>
internal sealed class ClientWindowLimiter(int permits, TimeSpan window, TimeProvider time) : RateLimiter
{
    private readonly Lock _gate = new();
    private long _opened = long.MinValue;
    private int _used;

    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_gate)
            {
                // a window still open holds its count; once closed, the limiter may be dropped and made afresh
                if (_opened == long.MinValue) return TimeSpan.Zero;
                var closed = time.GetElapsedTime(_opened) - window;
                return closed >= TimeSpan.Zero ? closed : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (_gate) return new RateLimiterStatistics { CurrentAvailablePermits = permits - CurrentUse() };
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (_gate)
        {
            int used = CurrentUse();
            bool free = permitCount == 0 ? used < permits : used + permitCount <= permits;
            if (free)
            {
                if (permitCount > 0)
                {
                    if (used == 0) _opened = time.GetTimestamp();
                    _used = used + permitCount;
                }
                return Lease.Granted;
            }
            var left = window - time.GetElapsedTime(_opened);
            return new Lease(false, left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    // the permits used in the window now open; none once it has closed
    private int CurrentUse()
    {
        if (_opened == long.MinValue || time.GetElapsedTime(_opened) >= window) return 0;
        return _used;
    }

    private sealed class Lease(bool acquired, TimeSpan retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, TimeSpan.Zero);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => acquired ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            if (acquired || metadataName != MetadataName.RetryAfter.Name) return false;
            metadata = retryAfter;
            return true;
        }
    }
}
