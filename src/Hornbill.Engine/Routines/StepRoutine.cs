using System.Collections;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Routines;

/// <summary>A running step routine; keep it to test <see cref="IsDone"/> or to stop it.</summary>
public sealed class StepRoutine : IAwaitable
{
    internal StepRoutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Body { get; }

    /// <summary>Finished, stopped, or ended with its owner.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal long YieldFrame;
    internal double ResumeAt;
    internal object? Awaited;
}

internal enum WaitKind { NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, Until, While, Operation, Running }
