/*
 * Smooths a stream of timed poses by running each position axis and quaternion component through
 * its own scalar filter. Each scalar filter carries its last output, smoothed speed and time from
 * call to call, so one instance serves one signal, with samples given in time order. After a reset
 * the next sample passes through unsmoothed and becomes the new starting point.
 */
using System.Numerics;

namespace Hornbill.Tracking.Flow;

/// <summary>
/// The one-euro filter: a low-pass filter whose cut-off rises with the signal's speed, so a still pose is held
/// steady (little jitter) while a moving one follows without visible lag.
/// </summary>
public sealed class OneEuroFilter(double minCutoffHz = 1.0, double beta = 0.5, double derivativeCutoffHz = 1.0)
{
    private bool _started;
    private double _value, _derivative, _lastTime;

    public double Filter(double value, double timeSeconds)
    {
        // A repeated or earlier time would make dt zero or negative, so that sample is dropped and
        // the last output returned; the clock still takes the given time.
        if (!_started || timeSeconds <= _lastTime)
        {
            if (!_started) { _value = value; _derivative = 0; }
            _started = true;
            _lastTime = timeSeconds;
            return _value;
        }
        double dt = timeSeconds - _lastTime;
        _lastTime = timeSeconds;
        double rawDerivative = (value - _value) / dt;
        _derivative += Alpha(dt, derivativeCutoffHz) * (rawDerivative - _derivative);
        // With beta 0.5 and a minimum of 1 Hz, a smoothed speed of 4 units per second gives 3 Hz.
        double cutoff = minCutoffHz + beta * Math.Abs(_derivative);
        _value += Alpha(dt, cutoff) * (value - _value);
        return _value;
    }

    public void Reset() => _started = false;

    /// <summary>
    /// Weight of the new sample, between 0 and 1: at 1 Hz and dt 1/30 s, tau is about 0.159 and the
    /// weight about 0.17.
    /// </summary>
    private static double Alpha(double dt, double cutoffHz)
    {
        double tau = 1 / (2 * Math.PI * cutoffHz);
        return 1 / (1 + tau / dt);
    }
}

/// <summary>One-euro filtering of a whole pose: position per axis, rotation per quaternion component (kept in one hemisphere).</summary>
public sealed class PoseFilter
{
    private readonly OneEuroFilter[] _position;
    private readonly OneEuroFilter[] _rotation;
    private Quaternion _last = Quaternion.Identity;

    public PoseFilter(double minCutoffHz = 1.2, double positionBeta = 300, double rotationBeta = 20)
    {
        _position = [.. Enumerable.Range(0, 3).Select(_ => new OneEuroFilter(minCutoffHz, positionBeta))];
        _rotation = [.. Enumerable.Range(0, 4).Select(_ => new OneEuroFilter(minCutoffHz, rotationBeta))];
    }

    public TargetPose Filter(TargetPose pose, double timeSeconds)
    {
        var q = pose.Rotation;
        // q and -q are the same rotation, but a sign flip between frames would drag the component
        // filters through zero.
        if (Quaternion.Dot(q, _last) < 0) q = -q;
        var p = new Vector3(
            (float)_position[0].Filter(pose.Position.X, timeSeconds),
            (float)_position[1].Filter(pose.Position.Y, timeSeconds),
            (float)_position[2].Filter(pose.Position.Z, timeSeconds));
        // Components filtered separately lose unit length, hence the normalising.
        var r = Quaternion.Normalize(new Quaternion(
            (float)_rotation[0].Filter(q.X, timeSeconds), (float)_rotation[1].Filter(q.Y, timeSeconds),
            (float)_rotation[2].Filter(q.Z, timeSeconds), (float)_rotation[3].Filter(q.W, timeSeconds)));
        _last = r;
        return new TargetPose(p, r);
    }

    public void Reset()
    {
        foreach (var f in _position) f.Reset();
        foreach (var f in _rotation) f.Reset();
        _last = Quaternion.Identity;
    }
}
