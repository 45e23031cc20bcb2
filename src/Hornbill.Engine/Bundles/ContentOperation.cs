using Hornbill.Engine.Routines;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// Work on a bundle that reads and decodes on a worker thread and completes on the main thread. A step routine
/// yields it and resumes once <see cref="IsDone"/> is true (frame step 9); <see cref="Progress"/> grows from 0
/// to 1 meanwhile. The worker only publishes its state; the first read of <see cref="IsDone"/> (or of the result)
/// after the worker ends runs the last step on the calling thread, which must be the main thread.
/// </summary>
public abstract class ContentOperation<T> : IAwaitable where T : class
{
    private const int Running = 0, WorkerDone = 1, Completed = 2;

    private int _state;
    private float _progress;
    private Exception? _workerError;
    private T? _result;
    private BundleException? _error;

    /// <summary>0..1; 1 only once the operation is done.</summary>
    public float Progress => Volatile.Read(ref _state) == Completed ? 1f : Math.Clamp(Volatile.Read(ref _progress), 0f, 0.99f);

    /// <summary>True once finished, with a result or an error. Read it on the main thread.</summary>
    public bool IsDone
    {
        get
        {
            int state = Volatile.Read(ref _state);
            if (state == Running) return false;
            if (state == WorkerDone) CompleteHere();
            return true;
        }
    }

    /// <summary>What went wrong, once done; null on success.</summary>
    public BundleException? Exception => IsDone ? _error : null;

    /// <summary>The error's message, once done; null on success.</summary>
    public string? Error => Exception?.Message;

    /// <summary>The result once done without error; null while running or after an error.</summary>
    protected T? ResultOrNull => IsDone ? _result : null;

    /// <summary>Starts <see cref="Work"/> on the thread pool.</summary>
    protected void Start() => ThreadPool.UnsafeQueueUserWorkItem(static op => op.RunWorker(), this, preferLocal: false);

    /// <summary>Runs the work on the calling thread and completes (the synchronous forms).</summary>
    protected T RunNow()
    {
        RunWorker();
        if (!IsDone) throw new InvalidOperationException("the operation did not finish");
        return _result ?? throw _error!;
    }

    /// <summary>Worker thread: read and decode, reporting progress; throw for bad input.</summary>
    protected abstract void Work();

    /// <summary>Main thread: make the result from what <see cref="Work"/> decoded; throw for bad input.</summary>
    protected abstract T Complete();

    /// <summary>The error for an exception the work or completion threw.</summary>
    protected abstract BundleException Describe(Exception e);

    protected void ReportProgress(float progress) => Volatile.Write(ref _progress, progress);

    private void RunWorker()
    {
        try { Work(); }
        catch (Exception e) { _workerError = e; }
        Volatile.Write(ref _state, WorkerDone);
    }

    private void CompleteHere()
    {
        if (Interlocked.CompareExchange(ref _state, Completed, WorkerDone) != WorkerDone) return;
        if (_workerError is not null) { _error = Wrap(_workerError); return; }
        try { _result = Complete(); }
        catch (Exception e) { _error = Wrap(e); }
    }

    private BundleException Wrap(Exception e) => e as BundleException ?? Describe(e);
}
