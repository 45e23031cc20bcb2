using System.Numerics;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Animation;

internal sealed partial class PoseBinding
{
    private Vector4[] _from = [], _to = [];
    private bool[] _hasFrom = [], _hasTo = [];

    /// <summary>
    /// Writes a cross-fade: <paramref name="weight"/> 0 is clip <paramref name="a"/> at <paramref name="timeA"/>,
    /// 1 is clip <paramref name="b"/> at <paramref name="timeB"/>. A property only one side drives blends with its
    /// default on the other side (the value it would go back to), or holds the driven value when there is none.
    /// Rotations turn along the sphere; active flags switch at the half-way point.
    /// </summary>
    public void Blend(AnimationClip? a, float timeA, AnimationClip? b, float timeB, float weight)
    {
        int n = _targets.Count;
        if (_from.Length < n)
        {
            _from = new Vector4[n]; _to = new Vector4[n];
            _hasFrom = new bool[n]; _hasTo = new bool[n];
        }
        Array.Clear(_hasFrom, 0, n);
        Array.Clear(_hasTo, 0, n);
        Sample(a, timeA, _from, _hasFrom);
        Sample(b, timeB, _to, _hasTo);
        for (int i = 0; i < n; i++)
        {
            if (!_hasFrom[i] && !_hasTo[i]) continue;
            var target = _targets[i];
            var x = _hasFrom[i] ? _from[i] : target.DefaultValue ?? _to[i];
            var y = _hasTo[i] ? _to[i] : target.DefaultValue ?? _from[i];
            target.WriteBlend(x, y, weight);
        }
    }

    // values per target; Euler curves become quaternions so both sides of a rotation blend alike
    private void Sample(AnimationClip? clip, float time, Vector4[] values, bool[] has)
    {
        if (clip is null) return;
        var targets = TargetsOf(clip);
        var curves = clip.Curves;
        for (int c = 0; c < curves.Count; c++)
        {
            int i = targets[c];
            if (i < 0) continue;
            var v = curves[c].Evaluate(time);
            if (curves[c].Property == AnimatedProperty.LocalEulerAngles)
            {
                var q = Euler.ToQuaternion(new Vector3(v.X, v.Y, v.Z));
                v = new Vector4(q.X, q.Y, q.Z, q.W);
            }
            values[i] = v;
            has[i] = true;
        }
    }

    private sealed partial class Target
    {
        /// <summary>The default as a curve value (a quaternion for rotations); null for a colour the component chose itself.</summary>
        public Vector4? DefaultValue => Property switch
        {
            AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale => new Vector4(_vector, 0f),
            AnimatedProperty.LocalRotation => new Vector4(_rotation.X, _rotation.Y, _rotation.Z, _rotation.W),
            AnimatedProperty.Active => new Vector4(_active ? 1f : 0f, 0f, 0f, 0f),
            AnimatedProperty.Color => _color is { } c ? c.ToVector4() : null,
            _ => null,
        };

        public void WriteBlend(Vector4 from, Vector4 to, float weight)
        {
            switch (Property)
            {
                case AnimatedProperty.LocalRotation:
                    var q = Quaternion.Slerp(ClipCurve.ToQuaternion(from), ClipCurve.ToQuaternion(to), weight);
                    Write(AnimatedProperty.LocalRotation, new Vector4(q.X, q.Y, q.Z, q.W));
                    break;
                case AnimatedProperty.Active:
                    Write(AnimatedProperty.Active, weight >= 0.5f ? to : from);
                    break;
                default:
                    Write(Property, Vector4.Lerp(from, to, weight));
                    break;
            }
        }
    }
}
