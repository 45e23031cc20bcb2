using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How a screen of another shape than the reference is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>Scale so the whole reference fits: the canvas is at least the reference size.</summary>
    Expand,
    /// <summary>Scale so the reference covers the screen: the canvas is at most the reference size.</summary>
    Shrink,
}

/// <summary>
/// Scales a root screen canvas: a constant factor, or so that a layout made for <see cref="ReferenceResolution"/>
/// fills screens of other sizes. Read by the canvas whenever it lays out to the screen: when the scaler is enabled
/// and each frame right after input is read.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>A constant factor, or scaling with the screen size.</summary>
    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;

    /// <summary>For <see cref="ScaleMode.ConstantPixelSize"/>: screen pixels per canvas unit.</summary>
    public float ScaleFactor = 1f;

    /// <summary>For <see cref="ScaleMode.ScaleWithScreenSize"/>: the screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution = new(800f, 600f);

    /// <summary>How a screen of another shape than the reference is matched.</summary>
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend (on a log scale).</summary>
    public float MatchWidthOrHeight;

    /// <summary>When enabled (after a scene file set its fields): the canvas takes the new scale at once.</summary>
    public override void OnEnable() => GetComponent<Canvas>()?.LayOutToScreen();

    public override void OnDisable() => GetComponent<Canvas>()?.LayOutToScreen();

    /// <summary>The scale factor for a screen.</summary>
    public float ComputeScaleFactor(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
                float w = screen.Width / ReferenceResolution.X, h = screen.Height / ReferenceResolution.Y;
                return ScreenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(w, h),
                    ScreenMatchMode.Shrink => MathF.Max(w, h),
                    _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
                };
            default:
                return ScaleFactor > 0 ? ScaleFactor : 1f;
        }
    }
}
