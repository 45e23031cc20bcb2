/*
 * Turns per-frame overlap tests between colliders into enter, exit and stay calls on behaviours.
 * Each update gathers the live colliders, finds the overlapping pairs that hold a trigger, and
 * compares them with the pairs kept from the update before: a pair only in the old set exits, one
 * only in the new set enters, one in both stays. Handlers run only once all three groups can be
 * told apart, exits first and stays last.
 */
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Physics;

/// <summary>
/// Pairs of overlapping colliders of which at least one is a trigger, kept from frame to frame so that each
/// contact enters once and exits once.
/// </summary>
internal sealed class TriggerContacts
{
    /// <summary>
    /// A pair is stored with the lower Id first, so the same two colliders match from frame to
    /// frame whatever order the list gives them in.
    /// </summary>
    private HashSet<(Collider A, Collider B)> _current = new(PairComparer.Instance);
    private HashSet<(Collider A, Collider B)> _next = new(PairComparer.Instance);
    private readonly List<(Collider A, Collider B)> _entered = [];
    private readonly List<(Collider A, Collider B)> _exited = [];
    private readonly List<Collider> _live = [];
    /// <summary>
    /// Runs parallel to _live: entry i is the box of _live[i], read once per update instead of once
    /// per pair.
    /// </summary>
    private readonly List<Rendering.Bounds> _bounds = [];

    public int Count => _current.Count;

    public void Update(World world, IReadOnlyList<Collider> colliders)
    {
        _next.Clear();
        // the handlers may add or destroy colliders, so find every pair before calling anyone
        _live.Clear();
        _bounds.Clear();
        foreach (var c in colliders)
        {
            // A skipped collider forms no pair this update, so any contact it had turns up as an
            // exit.
            if (!c.IsLive) continue;
            _live.Add(c);
            _bounds.Add(c.WorldBounds);
        }
        for (int i = 0; i < _live.Count; i++)
        {
            var a = _live[i];
            // Fetched only when a pair passes the cheap tests, then reused for the rest of this
            // row.
            OverlapShape? shapeA = null;
            for (int j = i + 1; j < _live.Count; j++)
            {
                var b = _live[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (ReferenceEquals(a.SceneObject, b.SceneObject) || !_bounds[i].Intersects(_bounds[j])) continue;
                shapeA ??= a.Shape;
                if (OverlapShape.Overlap(shapeA.Value, b.Shape)) _next.Add(Ordered(a, b));
            }
        }
        _exited.Clear();
        _entered.Clear();
        foreach (var pair in _current) if (!_next.Contains(pair)) _exited.Add(pair);
        foreach (var pair in _next) if (!_current.Contains(pair)) _entered.Add(pair);
        (_current, _next) = (_next, _current);

        foreach (var (a, b) in Sorted(_exited)) { Deliver(world, a, b, Kind.Exit); Deliver(world, b, a, Kind.Exit); }
        foreach (var (a, b) in Sorted(_entered)) { Deliver(world, a, b, Kind.Enter); Deliver(world, b, a, Kind.Enter); }
        foreach (var (a, b) in Sorted(_current))
        {
            // After the swap _next holds the previous update's pairs.
            if (!_next.Contains((a, b))) continue; // new this frame: it entered, it does not stay yet
            Deliver(world, a, b, Kind.Stay);
            Deliver(world, b, a, Kind.Stay);
        }
    }

    /// <summary>
    /// Set order follows identity hashes, so sorting by Id keeps the delivery order repeatable.
    /// </summary>
    private static IEnumerable<(Collider A, Collider B)> Sorted(IEnumerable<(Collider A, Collider B)> pairs) =>
        pairs.OrderBy(p => p.A.Id).ThenBy(p => p.B.Id).ToArray();

    /// <summary>
    /// Ids 7 and 3 give the pair (3, 7) from either argument order.
    /// </summary>
    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.Id <= b.Id ? (a, b) : (b, a);

    // the receiving collider's object hears about the other collider; a destroyed or inactive receiver hears nothing
    private static void Deliver(World world, Collider receiver, Collider other, Kind kind)
    {
        // Checked at each delivery because an earlier handler in the same update may have
        // destroyed the receiver.
        if (receiver.IsDestroyed || receiver.SceneObject.IsDestroyed) return;
        foreach (var component in receiver.SceneObject.Components)
        {
            if (component is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter when b is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case Kind.Exit when b is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                    case Kind.Stay when b is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                }
            }
            catch (Exception e)
            {
                // Caught per behaviour, so one failing handler does not keep the others from
                // hearing of the contact.
                world.ReportException(e, b, "trigger " + kind);
            }
        }
    }

    private enum Kind { Enter, Exit, Stay }

    private sealed class PairComparer : IEqualityComparer<(Collider A, Collider B)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((Collider A, Collider B) x, (Collider A, Collider B) y) => ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B);
        public int GetHashCode((Collider A, Collider B) p) => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.A), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.B));
    }
}
