/*
 * Moves a scroll area's content within its view each frame and converts its place to and from a 0
 * to 1 position per axis. LateUpdate measures both rectangles, glides or springs the content when
 * it is not dragged, samples its speed while it is, then reports any change since the last
 * recorded state. UpdateBounds caches both rectangles in the view's local space, and
 * CalculateOffset only reads that cache, so the bounds must be refreshed after the content moves
 * and before an offset is asked for.
 */
using System.Numerics;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

public sealed partial class ScrollRect
{
    /// <summary>After each frame's updates: glides, springs back, tracks the drag speed and reports changes.</summary>
    public override void LateUpdate()
    {
        if (Content is null || Content.IsDestroyed) return;
        UpdateBounds();
        float dt = World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // The offset is the distance back to the view's edge, so p + off is the
                    // resting place the spring heads for.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // a rate outside 0..1 from a scene file would make the content speed up or go wild
                    v *= MathF.Pow(Math.Clamp(float.IsNaN(DecelerationRate) ? 0f : DecelerationRate, 0f, 1f), dt);
                    // The rate is the share of speed kept per second, whatever the frame length:
                    // at 0.25, a speed of 400 falls to 200 after half a second. Such decay never
                    // reaches zero by itself, so speeds under 1 are cut to end the glide.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; }
                else { position.Y = p; velocity.Y = v; }
            }
            Velocity = velocity;
            // The cached bounds still describe the place before this step, so the step is passed
            // as the delta and any overshoot is taken back before the content moves.
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var speed = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blending evens out jerky pointer movement: a 0.02 s frame takes a fifth of the new
            // speed, and frames of 0.1 s or more take all of it. The glide after release starts
            // from this value.
            Velocity = Vector2.Lerp(Velocity, speed, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            // Recording comes before the event, so content moved by a listener still counts as a
            // change next frame.
            RememberState();
            // the first frame only records where things are; nothing has changed yet
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void RememberState()
    {
        _prevPosition = Content!.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null || Content.IsDestroyed) { _contentBounds = _viewBounds; return; }
        var bounds = RectTransformUtility.RelativeBounds(view, Content);
        // content smaller than the view is treated as view-sized, placed by its pivot
        var size = bounds.Size;
        var position = bounds.Min;
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        // Padding gives the content a resting place. With a view 0..100, content 10..70 and pivot
        // 0.5, the excess of 40 makes the bounds -10..90, and the resulting offset of 10 centres
        // the content.
        if (excess.X > 0) { position.X -= excess.X * pivot.X; size.X = _viewBounds.Width; }
        if (excess.Y > 0) { position.Y -= excess.Y * pivot.Y; size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(position.X, position.Y, size.X, size.Y);
    }

    /// <summary>How far the content must move to be back inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // A view 0..100 with content 20..220 gives -20. Bounds are at least view-sized, so an
            // axis has a gap on one side at most.
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
            else if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
        }
        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        // A non-finite position is dropped here, before it can reach the transform.
        if (position == current || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        // With nothing hidden there is no range to divide by, so the result is just one end or the
        // other.
        if (contentSize - viewSize <= 1e-4f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null || float.IsNaN(value)) return;
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float hidden = contentSize - viewSize;
        // With a view 0..100 and content 300 wide, 0.5 puts the content's left edge at -100, half
        // of the hidden 200.
        float targetMin = viewMin - value * hidden;
        var local = Content.LocalPosition;
        float now = axis == 0 ? local.X : local.Y;
        float wanted = now + targetMin - contentMin;
        if (MathF.Abs(now - wanted) <= 0.01f) return;
        if (axis == 0) local.X = wanted; else local.Y = wanted;
        Content.LocalPosition = local;
        // Stops the glide on this axis only, otherwise it would carry the content away from the
        // place just set.
        Velocity = axis == 0 ? Velocity with { X = 0 } : Velocity with { Y = 0 };
        UpdateBounds();
    }

    /// <summary>
    /// Resistance grows with the pull and the result stays below the view size: 100 past the edge
    /// of a 100 view gives about 35.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x, which keeps the spring stable on long frames.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // never overshoot the target
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
