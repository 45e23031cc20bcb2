using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;

namespace Hornbill.Engine.UI;

public sealed partial class InputField
{
    /// <summary>
    /// Tab moves editing to the next field of the same canvas, Shift+Tab to the one before, in reading order (top to
    /// bottom, then left to right on screen), round at the ends; fields that cannot be edited now are passed over.
    /// </summary>
    private bool MoveFocus(InputState input)
    {
        if (!input.GetKeyDown(KeyCode.Tab)) return false;
        input.UseKeyDown(KeyCode.Tab);
        bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        var canvas = UiObjects.RootCanvasOf(Transform);
        var fields = World.FindAll<InputField>()
            .Where(f => ReferenceEquals(f, this) || (f.IsActiveAndEnabled && f.IsInteractable() && ReferenceEquals(UiObjects.RootCanvasOf(f.Transform), canvas)))
            .OrderByDescending(f => MathF.Round(ScreenCentre(f).Y))
            .ThenBy(f => ScreenCentre(f).X)
            .ToList();
        if (fields.Count < 2) return true;
        int at = fields.IndexOf(this);
        var next = fields[(at + (back ? fields.Count - 1 : 1)) % fields.Count];
        next.ActivateInputField();
        return true;
    }

    private static Vector2 ScreenCentre(InputField field)
    {
        var p = field.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
