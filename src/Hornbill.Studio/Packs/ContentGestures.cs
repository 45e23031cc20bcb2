using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Packs;

/// <summary>
/// Gestures a model content carries of its own, as its page's <c>"gestures"</c> asks: <c>"turnAndMove"</c> (one
/// finger turns the model, two slide it, a button puts it back), <c>"turn"</c> (one finger turns it about both
/// axes) or <c>"drag"</c> (each part of the model can be dragged over the page). Locked on the screen, such a content
/// keeps the fingers: the lock turntable's gestures stay off for it.
/// </summary>
public static class ContentGestures
{
    public const string TurnAndMove = "turnAndMove", Turn = "turn", Drag = "drag";
    public static readonly IReadOnlyCollection<string> Kinds = [TurnAndMove, Turn, Drag];

    /// <summary>The object that carries a turn-and-move content's gestures, between the root and its model.</summary>
    public const string MoverName = "Mover";
    public const string CenterName = "Center";
    /// <summary>Where the middle of a model stands over its page, the pivot it turns about.</summary>
    private static readonly Vector3 ModelMiddle = new(0, 0.065f, 0);

    /// <summary>The path of the model under the content root, which the content's animation names.</summary>
    public static string ModelPath(PageSource page) => page.Content.Gestures == TurnAndMove ? MoverName + "/Upright/Model" : "Model";

    /// <summary>What the pack screen adds to a page's kind for its gestures; nothing for none.</summary>
    public static string Describe(string gestures) => gestures switch
    {
        TurnAndMove => ", turn and move · หมุน เลื่อน",
        Turn => ", turn · หมุน",
        Drag => ", drag · ลาก",
        _ => "",
    };

    /// <summary>Puts the page's gestures on <paramref name="model"/> (under <paramref name="root"/>); none when the page asks for none.</summary>
    public static void Add(World world, SceneObject root, SceneObject model, PageSource page)
    {
        switch (page.Content.Gestures)
        {
            case "":
                return;
            case TurnAndMove:
                TurnAndMoveModel(world, root, model);
                return;
            case Turn:
                model.AddComponent<RotateModelAndroid>();
                return;
            case Drag:
                foreach (var part in model.GetComponentsInChildren<MeshRenderer>())
                {
                    // a part's mesh is a unit primitive scaled to its size, so the unit box covers it
                    part.SceneObject.AddComponent<BoxCollider>();
                    part.SceneObject.AddComponent<DragObject>();
                }
                return;
            default:
                throw new InvalidDataException($"page '{page.Name}': unknown gestures '{page.Content.Gestures}' (known: {string.Join(", ", Kinds)})");
        }
    }

    private static void TurnAndMoveModel(World world, SceneObject root, SceneObject model)
    {
        // the mover turns about the model's middle; its own x and y lie in the page (y towards the page's top), so a
        // two-finger drag slides the model over the page, and its rest pose faces a camera looking at the page
        // head-on, the pose its reset returns to
        var center = new SceneObject(world, CenterName, root.Transform);
        center.Transform.LocalPosition = ModelMiddle;
        var mover = new SceneObject(world, MoverName, root.Transform);
        mover.Transform.LocalPosition = ModelMiddle;
        mover.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // stands the model up again, its place on the page unchanged
        var upright = new SceneObject(world, "Upright", mover.Transform);
        upright.Transform.LocalPosition = new Vector3(0, 0, ModelMiddle.Y);
        upright.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        model.Transform.SetParent(upright.Transform, keepWorldPose: false);

        var gestures = mover.AddComponent<Rotate_Move_Model>();
        gestures.Center = center;
        gestures.Rotate = true;
        gestures.Move = true;

        var ui = new UiKit(world);
        var canvas = ui.Canvas("GestureButtons", sortingOrder: 4);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        // at the top left, clear of the lock controls and of a facing page's own panels
        var bar = ui.Rect(canvas, "Bar", new(0, 1), new(270, -110), new(520, 60));
        ui.Panel(bar, Palette.Shade);
        ui.Label(bar, "Hint", "Drag: turn · right-drag: move\nลาก: หมุน · สองนิ้ว: เลื่อน", Palette.Small, Palette.PrimaryText, new(0, 0.5f), new(155, 0), new(300, 56));
        ui.Button(bar, "BtnResetPos", "Put back · วางคืน", new(1, 0.5f), new(-108, 0), new(200, 48), gestures, nameof(Rotate_Move_Model.resetPos),
            colour: Palette.Primary, textSize: Palette.Small);
    }
}
