/*
 * Connects clip curves to the transforms and colour components they change, and remembers the
 * values found there at binding time. The constructor resolves the paths and properties in the
 * controller's clips into targets and captures their values; afterwards Apply and Blend look up a
 * clip's targets by curve position, evaluate its curves and write the results, and RestoreDefaults
 * puts captured values back. Binding must therefore happen before animation alters the objects, or
 * the altered pose becomes the default. The target list does not grow after construction, so
 * cached indexes stay valid.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Animation;

/// <summary>
/// The objects and properties a controller's clips drive below one animator, with the values they had when
/// bound (the default pose). Paths that name no object are left out, as clips meant for a fuller model would be.
/// </summary>
internal sealed partial class PoseBinding
{
    private readonly List<Target> _targets = [];
    private readonly Dictionary<(string Path, AnimatedProperty Property), int> _index = [];
    // per clip: the target of each of its curves (-1: not bound), so a frame does no name lookups
    private readonly Dictionary<AnimationClip, int[]> _clipTargets = new(ReferenceEqualityComparer.Instance);

    public PoseBinding(Transform root, AnimatorController controller)
    {
        foreach (var clip in controller.Clips)
            foreach (var curve in clip.Curves)
            {
                var key = (curve.Path, Normalise(curve.Property));
                // Several clips may drive the same property; the first curve to name it creates
                // the target and the others share it, so its default is captured once.
                if (_index.ContainsKey(key)) continue;
                var transform = curve.Path.Length == 0 ? root : root.Find(curve.Path);
                if (transform is null) continue;
                var target = new Target(transform, key.Item2, curve.Property == AnimatedProperty.Color ? FindColor(transform) : null);
                // A colour curve without a component to receive it gets no target, so Write and
                // Restore can rely on Color being set.
                if (key.Item2 == AnimatedProperty.Color && target.Color is null) continue;
                target.Capture();
                _index[key] = _targets.Count;
                _targets.Add(target);
            }
    }

    public int Count => _targets.Count;

    /// <summary>Writes the value of every curve of <paramref name="clip"/> at <paramref name="time"/> seconds.</summary>
    public void Apply(AnimationClip clip, float time)
    {
        var targets = TargetsOf(clip);
        var curves = clip.Curves;
        for (int c = 0; c < curves.Count; c++)
            if (targets[c] >= 0) _targets[targets[c]].Write(curves[c].Property, curves[c].Evaluate(time));
    }

    private int[] TargetsOf(AnimationClip clip)
    {
        if (_clipTargets.TryGetValue(clip, out var known)) return known;
        var targets = new int[clip.Curves.Count];
        // Curves for a bound position, a path that names no object and a bound rotation could give
        // [0, -1, 1].
        for (int c = 0; c < targets.Length; c++)
            targets[c] = _index.TryGetValue((clip.Curves[c].Path, Normalise(clip.Curves[c].Property)), out int i) ? i : -1;
        _clipTargets[clip] = targets;
        return targets;
    }

    /// <summary>Puts back the default value of every property that <paramref name="except"/> does not drive (all when null).</summary>
    public void RestoreDefaults(AnimationClip? except = null)
    {
        // While this stays null the loop restores all targets. An Euler curve in the excepted clip
        // spares the rotation target, because its property is normalised before the lookup.
        HashSet<int>? driven = null;
        if (except is not null)
        {
            driven = [];
            foreach (var c in except.Curves)
                if (_index.TryGetValue((c.Path, Normalise(c.Property)), out int i)) driven.Add(i);
        }
        for (int i = 0; i < _targets.Count; i++)
            if (driven is null || !driven.Contains(i)) _targets[i].Restore();
    }

    // Euler and quaternion curves drive the same rotation, so they share one default
    private static AnimatedProperty Normalise(AnimatedProperty p) => p == AnimatedProperty.LocalEulerAngles ? AnimatedProperty.LocalRotation : p;

    private static IAnimatedColor? FindColor(Transform t)
    {
        foreach (var c in t.SceneObject.Components)
            if (c is IAnimatedColor color && !c.IsDestroyed) return color;
        return null;
    }

    private sealed partial class Target(Transform transform, AnimatedProperty property, IAnimatedColor? color)
    {
        public AnimatedProperty Property => property;

        /// <summary>
        /// Only the field matching the property is filled; position and scale share this one since
        /// a target has a single property.
        /// </summary>
        private Vector3 _vector;
        private Quaternion _rotation;
        private bool _active;
        /// <summary>
        /// Null is a real default here: writing it back lets the component show its own colour
        /// again.
        /// </summary>
        private Color? _color;

        public IAnimatedColor? Color { get; } = color;

        public void Capture()
        {
            switch (property)
            {
                case AnimatedProperty.LocalPosition: _vector = transform.LocalPosition; break;
                case AnimatedProperty.LocalRotation: _rotation = transform.LocalRotation; break;
                case AnimatedProperty.LocalScale: _vector = transform.LocalScale; break;
                case AnimatedProperty.Active: _active = transform.SceneObject.ActiveSelf; break;
                case AnimatedProperty.Color: _color = Color!.AnimatedColor; break;
            }
        }

        public void Restore()
        {
            // The object may be destroyed after binding while its target stays in the list, so it
            // is skipped.
            if (transform.IsDestroyed) return;
            switch (property)
            {
                case AnimatedProperty.LocalPosition: transform.LocalPosition = _vector; break;
                case AnimatedProperty.LocalRotation: transform.LocalRotation = _rotation; break;
                case AnimatedProperty.LocalScale: transform.LocalScale = _vector; break;
                case AnimatedProperty.Active: transform.SceneObject.SetActive(_active); break;
                case AnimatedProperty.Color: Color!.AnimatedColor = _color; break;
            }
        }

        /// <summary>
        /// Takes the curve's own property because an Euler curve's target is stored as
        /// LocalRotation; going by the target would read degrees as quaternion components.
        /// </summary>
        public void Write(AnimatedProperty curveProperty, Vector4 v)
        {
            if (transform.IsDestroyed) return;
            switch (curveProperty)
            {
                case AnimatedProperty.LocalPosition: transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalEulerAngles: transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalRotation: transform.LocalRotation = ClipCurve.ToQuaternion(v); break;
                case AnimatedProperty.LocalScale: transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Active:
                    // A value of 0.5 switches the object on and 0.49 switches it off; the
                    // comparison below avoids a SetActive call when the flag already matches.
                    bool active = v.X >= 0.5f;
                    if (transform.SceneObject.ActiveSelf != active) transform.SceneObject.SetActive(active);
                    break;
                case AnimatedProperty.Color: Color!.AnimatedColor = new Mathematics.Color(v.X, v.Y, v.Z, v.W); break;
            }
        }
    }
}
