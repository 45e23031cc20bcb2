using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Input;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Gui;

/// <summary>
/// The immediate-mode GUI that behaviours draw with from their <c>OnGUI</c> hook (frame step 12): each call
/// records a <see cref="GuiCommand"/> with the current <see cref="Color"/>, <see cref="Matrix"/> and skin, and
/// <see cref="Button"/> reports a click in the frame in which the pointer is released over the button after being
/// pressed over it. Coordinates are pixels with the origin at the top left, y down. Colour and matrix go back to
/// white and identity when each pass begins; the skin keeps its changes. Reached through <c>world.Gui</c>.
/// </summary>
public sealed class ImmediateGui : IFrameSystem
{
    private readonly World _world;
    private readonly List<GuiCommand> _commands = [];
    private readonly List<int> _depths = [];
    private readonly List<GuiCommand> _byDepth = [];
    private bool _deep, _sorted;
    private readonly Stack<Matrix4x4> _matrices = new();
    private Vector2 _pointer;
    private Vector2 _pressPoint;
    private bool _held;
    private bool _releasedNow;

    internal ImmediateGui(World world) => _world = world;

    /// <summary>The tint of everything drawn next (white: none).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Maps GUI units to GUI pixels for everything drawn next, in System.Numerics' row-vector convention
    /// (p' = p × M, translation in M41 and M42).
    /// </summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Font and styles of what is drawn next; changes persist from pass to pass.</summary>
    public GuiSkin Skin { get; set; } = new();

    /// <summary>Whether buttons react (they are still drawn).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The layer of what is drawn next: a lower depth lies over a higher one, whatever order the hooks ran in
    /// (-1 over the default 0); calls of one depth keep their order. Back to 0 when each pass begins.
    /// </summary>
    public int Depth { get; set; }

    /// <summary>This pass's drawing calls in drawing order: by <see cref="Depth"/> (highest first), then as called.</summary>
    public IReadOnlyList<GuiCommand> Commands
    {
        get
        {
            if (!_deep) return _commands;
            if (!_sorted)
            {
                _byDepth.Clear();
                var order = Enumerable.Range(0, _commands.Count).OrderByDescending(i => _depths[i]);
                foreach (int i in order) _byDepth.Add(_commands[i]);
                _sorted = true;
            }
            return _byDepth;
        }
    }

    /// <summary>The pointer in GUI pixels (origin top left).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>Frame step 12, before the GUI hooks: forgets the last pass and reads the pointer for this one.</summary>
    public void RunFrame(World world)
    {
        _commands.Clear();
        _depths.Clear();
        _deep = _sorted = false;
        Depth = 0;
        _matrices.Clear();
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
        Enabled = true;
        ReadPointer(world.Input, world.Screen);
    }

    /// <summary>Saves the current matrix; <see cref="PopMatrix"/> restores it.</summary>
    public void PushMatrix() => _matrices.Push(Matrix);

    /// <summary>Restores the matrix saved by the matching <see cref="PushMatrix"/>.</summary>
    public void PopMatrix()
    {
        if (_matrices.Count == 0) throw new InvalidOperationException("PopMatrix without PushMatrix; push before changing the GUI matrix");
        Matrix = _matrices.Pop();
    }

    /// <summary>Applies <paramref name="m"/> before the current matrix (to what is drawn next, <paramref name="m"/> acts first).</summary>
    public void MultiplyMatrix(Matrix4x4 m) => Matrix = m * Matrix;

    /// <summary>Draws a text in <paramref name="rect"/> with the label style.</summary>
    public void Label(Rect rect, string text) => Record(GuiCommandKind.Label, rect, text, null, Skin.Label);

    /// <summary>Draws a framed background with a caption, in the box style.</summary>
    public void Box(Rect rect, string text) => Record(GuiCommandKind.Box, rect, text, null, Skin.Box);

    /// <summary>Draws <paramref name="texture"/> over <paramref name="rect"/>, tinted by <see cref="Color"/>.</summary>
    public void DrawTexture(Rect rect, Texture2D texture, GuiScaleMode scaleMode = GuiScaleMode.StretchToFill)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(new GuiCommand(GuiCommandKind.Texture, rect, Matrix, Color, null, texture, Skin.Label.Values, Skin.Font, ScaleMode: scaleMode));
    }

    /// <summary>Draws a button; true in the frame it is clicked (released over it after a press over it).</summary>
    public bool Button(Rect rect, string text)
    {
        bool over = Contains(rect, _pointer);
        bool pressedOver = _held || _releasedNow ? Contains(rect, _pressPoint) : false;
        var state = pressedOver && over && !_releasedNow ? GuiButtonState.Active : over ? GuiButtonState.Hover : GuiButtonState.Normal;
        Add(new GuiCommand(GuiCommandKind.Button, rect, Matrix, Color, text, null, Skin.Button.Values, Skin.Font, state));
        return Enabled && _releasedNow && over && pressedOver;
    }

    private void Record(GuiCommandKind kind, Rect rect, string? text, Texture2D? texture, GuiStyle style) =>
        Add(new GuiCommand(kind, rect, Matrix, Color, text ?? "", texture, style.Values, Skin.Font));

    private void Add(in GuiCommand command)
    {
        _commands.Add(command);
        _depths.Add(Depth);
        if (Depth != 0) _deep = true;
        _sorted = false;
    }

    /// <summary>Whether a GUI pixel lies in <paramref name="rect"/> seen through the current matrix.</summary>
    private bool Contains(Rect rect, Vector2 guiPoint)
    {
        if (!Matrix4x4.Invert(Matrix, out var inverse)) return false;
        return rect.Contains(Vector2.Transform(guiPoint, inverse));
    }

    private void ReadPointer(InputState input, Screen screen)
    {
        _releasedNow = false;
        Vector2 screenPoint;
        bool down, up;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            screenPoint = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.IsFinished && t.Phase != TouchPhase.Canceled;
            if (t.Phase == TouchPhase.Canceled) _held = false;
        }
        else
        {
            screenPoint = input.PointerPosition;
            down = input.GetPointerButtonDown(0);
            up = input.GetPointerButtonUp(0);
        }
        _pointer = new Vector2(screenPoint.X, screen.Height - screenPoint.Y);
        if (down)
        {
            _held = true;
            _pressPoint = _pointer;
        }
        if (up && _held)
        {
            _releasedNow = true;
            _held = false;
        }
    }
}
