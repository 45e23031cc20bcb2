using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Capture;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;

namespace Hornbill.App.Media;

/// <summary>
/// A clickable caption beside a part of a labelled model, joined to the part by a leader line. The label is pushed
/// away from the screen centre (a fixed push plus a share of the part's distance from the centre), so the labels
/// of a model spread around it. With <see cref="showLabelWhenYouSeeObject"/> it shows only while the part is the
/// first thing seen along the camera's ray through it. Clicking it raises <see cref="_event"/>. The part carries
/// the collider that the visibility test hits; labels are seen through the lock controller's current camera.
/// </summary>
public class InteractiveLabel : Behaviour
{
    /// <summary>How far the visibility ray reaches, in world units.</summary>
    public const float RayLength = 100000f;

    public string text = "";
    /// <summary>Width and height of the label, in pixels.</summary>
    public Vector2 label_size = new(100, 30);
    /// <summary>Fixed push away from the screen centre, in pixels.</summary>
    public float extend_x;
    public float extend_y;
    /// <summary>Share of the part's distance from the screen centre added to the push.</summary>
    public float factorScale_x = 0.5f;
    public float factorScale_y = 0.5f;
    /// <summary>Leader line colour (channels above 1 count as 1).</summary>
    public Color lineColor = new(255, 0, 0, 0.5f);
    public float lineWidth = 1f;
    /// <summary>Gap between the part's screen point and the start of the line, in pixels.</summary>
    public float space_start_Line = 10f;
    /// <summary>Gap between the end of the line and the centre of the label, in pixels.</summary>
    public float space_end_Line = 20f;
    /// <summary>True: the label shows only while the part is not hidden behind something else.</summary>
    public bool showLabelWhenYouSeeObject;
    public BindableEvent _event = new();

    private Vector2 pos;
    private Rect rect;
    private int direction_x = 1;
    private int direction_y = 1;
    private bool isShow = true;

    /// <summary>The label's rectangle in GUI pixels (origin top left), as the last GUI pass placed it.</summary>
    public Rect LabelRect => rect;

    /// <summary>Whether the label is drawn.</summary>
    public bool IsShown => isShow;

    /// <summary>
    /// Each frame (step 7), for labels shown only while their part is seen: the label shows when the ray from the
    /// camera through the part first hits the part's own collider, hides when it hits another, and keeps its state
    /// when it hits nothing.
    /// </summary>
    public override void Update()
    {
        if (!showLabelWhenYouSeeObject || Camera() is not { } camera) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        var ray = camera.ScreenPointToRay(screen);
        if (World.Physics.Raycast(ray, out var hit, RayLength)) isShow = hit.SceneObject == SceneObject;
    }

    /// <summary>Each immediate-mode GUI pass (step 12): the leader line and the label button.</summary>
    public override void OnGUI()
    {
        if (!isShow) return;
        DrawLabel();
    }

    private void DrawLabel()
    {
        if (SystemLock.systemLock is not { } controls || !controls.mainCam.IsPresent()) return;
        var camera = controls.mainCam;
        // a part the camera does not draw (another page's content while one is locked) has no label on the screen
        if (!camera.SeesLayer(SceneObject.Layer)) return;
        var screenPoint = camera.WorldToScreenPoint(Transform.Position);
        // nor has a part behind the camera
        if (screenPoint.Z <= 0f) return;
        pos = new Vector2(screenPoint.X, screenPoint.Y);

        int width = World.Screen.Width, height = World.Screen.Height;
        int halfWidth = width / 2, halfHeight = height / 2;
        direction_x = pos.X > halfWidth ? 1 : -1;
        direction_y = pos.Y > halfHeight ? -1 : 1;
        float x = extend_x * direction_x + (pos.X - label_size.X * 0.5f + MathF.Abs(halfWidth - pos.X) * factorScale_x * direction_x);
        float y = extend_y * direction_y + (height - (pos.Y + label_size.Y * 0.5f) + MathF.Abs(halfHeight - pos.Y) * factorScale_y * direction_y);
        rect = new Rect(x, y, label_size.X, label_size.Y);

        // the line joins the label placed in this pass, so it never points at a place the label has left
        var gui = World.Gui;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var part = new Vector2(pos.X, height - pos.Y);
        var toLabel = centre - part;
        if (toLabel.LengthSquared() > 1e-6f)
        {
            var d = Vector2.Normalize(toLabel);
            Drawing.DrawLine(gui, part + d * space_start_Line, centre - d * space_end_Line, lineColor, lineWidth, antiAlias: true);
        }

        gui.Color = Color.White;
        gui.Skin.Font = controls.font;
        gui.Skin.Button.FontSize = controls.fontSize;
        if (gui.Button(rect, text)) _event.Invoke();
    }

    private static Camera? Camera() =>
        SystemLock.systemLock is { } controls && controls.mainCam.IsPresent() ? controls.mainCam : null;
}
