using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;

namespace Hornbill.Testing;

/// <summary>Scripted touches for UI and gesture tests: each helper feeds real input events and steps frames.</summary>
public static class PointerScript
{
    /// <summary>The world's scripted input source, installed on first use.</summary>
    public static ScriptedInput Input(this TestWorld tw)
    {
        if (tw.World.Input.Source is ScriptedInput scripted) return scripted;
        scripted = new ScriptedInput();
        tw.World.Input.Source = scripted;
        _ = tw.World.EventSystem;
        return scripted;
    }

    /// <summary>Presses finger <paramref name="finger"/> at <paramref name="at"/> and runs that frame.</summary>
    public static void Press(this TestWorld tw, Vector2 at, int finger = 0)
    {
        tw.Input().Press(at, finger);
        tw.Step();
    }

    /// <summary>Moves the finger to <paramref name="to"/> and runs that frame.</summary>
    public static void MoveTo(this TestWorld tw, Vector2 to, int finger = 0)
    {
        tw.Input().Move(to, finger);
        tw.Step();
    }

    /// <summary>Lifts the finger and runs that frame.</summary>
    public static void Release(this TestWorld tw, int finger = 0)
    {
        tw.Input().Release(finger);
        tw.Step();
    }

    /// <summary>A press and a release at one point, a frame each.</summary>
    public static void Tap(this TestWorld tw, Vector2 at, int finger = 0)
    {
        tw.Press(at, finger);
        tw.Release(finger);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="moves"/> even steps (a frame each) to <paramref name="to"/>, and releases there.</summary>
    public static void Drag(this TestWorld tw, Vector2 from, Vector2 to, int moves = 5, int finger = 0, float frameSeconds = TestWorld.FrameSeconds)
    {
        tw.Input().Press(from, finger);
        tw.Step(frameSeconds);
        for (int i = 1; i <= moves; i++)
        {
            tw.Input().Move(Vector2.Lerp(from, to, i / (float)moves), finger);
            tw.Step(frameSeconds);
        }
        tw.Input().Release(finger);
        tw.Step(frameSeconds);
    }

    /// <summary>Where a UI element is on the screen: the centre of its graphic as laid out (or its position on an overlay canvas).</summary>
    public static Vector2 ScreenPoint(this TestWorld tw, Component element)
    {
        if (element.GetComponent<Graphic>() is { } graphic && tw.World.UI.TryGetElement(graphic, out var laidOut))
            return laidOut.ScreenBounds.Center;
        var p = element.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Drags from the centre of one UI element to the centre of another (a card onto a slot).</summary>
    public static void Drag(this TestWorld tw, Component from, Component to, int moves = 5, int finger = 0) =>
        tw.Drag(tw.ScreenPoint(from), tw.ScreenPoint(to), moves, finger);

    /// <summary>Taps the centre of a UI element (a button).</summary>
    public static void Tap(this TestWorld tw, Component element, int finger = 0) => tw.Tap(tw.ScreenPoint(element), finger);
}
