/*
 * Compares 10,000 engine behaviours with 10,000 plain objects that do the same small jobs: count
 * an update, resume a routine, make a delayed call. Run warms up and measures the engine first,
 * then does the same with PlainFrame, and prints the ratio of the two frame times. Worker leaves
 * its timing to the engine, while PlainWorker keeps its own due times and is driven by three loops
 * over a list. The two classes must stay alike in their work and waits, or the ratio stops
 * describing the engine's overhead.
 */
using System.Collections;
using System.Diagnostics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Runtime;

namespace Hornbill.Bench;

/// <summary>
/// A headless frame with many behaviours that each have a per-frame hook, a step routine and a recurring
/// delayed call, against a baseline that calls the same methods through a plain list.
/// </summary>
public static class FrameBench
{
    private const int Behaviours = 10_000;
    private const int WarmFrames = 200;
    private const int Frames = 2_000;

    public static int Run(string[] args)
    {
        using var bench = new BenchWorld();
        var world = bench.World;
        var workers = new List<Worker>(Behaviours);
        for (int i = 0; i < Behaviours; i++) workers.Add(new SceneObject(world, "W" + i).AddComponent<Worker>());

        // 200 frames are about 3.3 seconds of world time, enough for the 0.25 s waits and the 0.5
        // s calls to have come round several times before measuring starts.
        for (int i = 0; i < WarmFrames; i++) world.Step(1f / 60f);
        var (engineNs, engineBytes) = Measure(() => world.Step(1f / 60f));

        // the baseline does the same work with the least bookkeeping: a plain list, a due time per routine and per call
        var plain = new List<PlainBehaviour>(Behaviours);
        for (int i = 0; i < Behaviours; i++) plain.Add(new PlainWorker());
        double now = 0;
        // Time moves on once per frame, and each kind of work then gets its own pass over the
        // list, so all updates come before any routine and all routines before any delayed call.
        void PlainFrame()
        {
            now += 1.0 / 60.0;
            for (int i = 0; i < plain.Count; i++) plain[i].Update();
            for (int i = 0; i < plain.Count; i++) plain[i].Resume(now);
            for (int i = 0; i < plain.Count; i++) plain[i].CallIfDue(now);
        }
        for (int i = 0; i < WarmFrames; i++) PlainFrame();
        var (plainNs, plainBytes) = Measure(PlainFrame);

        // The counters are never reset, so these sums include the warm-up: one update per worker
        // per frame makes 10,000 × 2,200 = 22,000,000.
        long updates = workers.Sum(w => (long)w.Updates);
        long delayed = workers.Sum(w => (long)w.DelayedCalls);
        GoalVerdict.Measures("the engine's headless frame (per-frame hooks, step routines, delayed calls) against the same calls through a plain list");
        var table = new Table("run", "ns/behaviour/frame", "bytes/frame", "ratio to baseline");
        table.Add("plain list (baseline)", plainNs / Behaviours, plainBytes, 1.0);
        table.Add("engine frame", engineNs / Behaviours, engineBytes, engineNs / plainNs);
        table.Print();
        Console.WriteLine($"{Behaviours} behaviours, {Frames} measured frames; {updates} updates and {delayed} delayed calls ran in all");
        new GoalVerdict()
            .Add("0 bytes per steady frame", $"{engineBytes} bytes", engineBytes == 0)
            .Add("ratio to the plain list <= 3", $"{engineNs / plainNs:0.##}", engineNs / plainNs <= 3)
            .Print();
        return 0;
    }

    private static (double NsPerFrame, long BytesPerFrame) Measure(Action frame) => FrameMeasure.Run(frame, Frames);

    public sealed class Worker : Behaviour
    {
        /// <summary>
        /// One wait object is shared by all workers, so waiting does not allocate a new one each
        /// time round.
        /// </summary>
        private static readonly WaitSeconds Tick = new(0.25f);
        public int Updates;
        public int DelayedCalls;
        private float _sum;

        public override void Start()
        {
            StartRoutine(Loop());
            Invoke(nameof(Pulse), 0.5f);
        }

        public override void Update()
        {
            Updates++;
            _sum += 1f / 60f;
        }

        /// <summary>
        /// One round halves the sum, waits a frame, then waits 0.25 s, which exercises both kinds
        /// of wait. The loop has no end of its own.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                _sum *= 0.5f;
                yield return null;
                yield return Tick;
            }
        }

        private void Pulse()
        {
            DelayedCalls++;
            // Invoke is asked for one call at a time, so the method books its own next call;
            // without this line it would run once.
            Invoke(nameof(Pulse), 0.5f);
        }
    }

    /// <summary>The baseline's behaviours are called through a base class too, as the engine's are.</summary>
    private abstract class PlainBehaviour
    {
        public abstract void Update();
        public abstract void Resume(double now);
        public abstract void CallIfDue(double now);
    }

    private sealed class PlainWorker : PlainBehaviour
    {
        private static readonly WaitSeconds Tick = new(0.25f);
        private readonly IEnumerator _routine;
        /// <summary>
        /// Starts at zero, so the first frame already runs the routine up to its first yield.
        /// </summary>
        private double _routineDue;
        private double _callDue = 0.5;
        private float _sum;
        public int Updates;
        public int DelayedCalls;

        public PlainWorker() => _routine = Loop();

        public override void Update()
        {
            Updates++;
            _sum += 1f / 60f;
        }

        public override void Resume(double now)
        {
            if (now < _routineDue) return;
            _routine.MoveNext();
            // A null yield makes the routine due again at the next frame, and a WaitSeconds pushes
            // it back: resumed at 1.0 s with a 0.25 s wait, it is skipped until time reaches 1.25
            // s.
            _routineDue = _routine.Current is WaitSeconds w ? now + w.Seconds : now;
        }

        public override void CallIfDue(double now)
        {
            if (now < _callDue) return;
            DelayedCalls++;
            // The next call counts from the time this one ran, not from when it was due, so a late
            // frame moves the later calls back as well.
            _callDue = now + 0.5;
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                _sum *= 0.5f;
                yield return null;
                yield return Tick;
            }
        }
    }
}
