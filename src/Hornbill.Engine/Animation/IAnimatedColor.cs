using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Animation;

/// <summary>
/// A component whose colour clips can drive (a renderer's material colour, a UI graphic's colour).
/// Null means the component shows its own colour; an animator sets it back to the value it found on rebind.
/// </summary>
public interface IAnimatedColor
{
    Color? AnimatedColor { get; set; }
}
