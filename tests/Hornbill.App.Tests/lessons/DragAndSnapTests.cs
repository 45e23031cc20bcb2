/*
 * Checks how the lab object is dragged, snapped and reset, and how the narration blocks and
 * follows those actions. The constructor builds the scene and steps once, which puts the object on
 * its first anchor and begins narration one. The object ignores the finger while a narration
 * plays, so a test that drags it calls NarrationOver first. World points are turned into finger
 * positions by projecting them through the camera, and the AudioTimeline records which clips
 * started and how they ended. The last two tests add an AR scene to check which camera the drag
 * goes through.
 */
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Lessons;

/// <summary>
/// Lesson 342 built in code: a camera looking along +Z at a cube five units away, its start and snap anchors, the
/// table it snaps on, the labels and the panel of slots, and the narration with three clips.
/// </summary>
public sealed class DragAndSnapTests : AppTest
{
    /// <summary>
    /// The three points share depth 5, so a drag in the plane of the object's depth can reach the
    /// table; the snap point lies 1.2 above it.
    /// </summary>
    private static readonly Vector3 Start = new(-1.5f, 0, 5), Snap = new(2, 1.2f, 5), Table = new(2, 0, 5);

    private readonly Camera _camera;
    private readonly AudioTimeline _audio;
    private readonly ScriptDragobj _obj;
    private readonly ScriptPlayAudio _narration;

    public DragAndSnapTests()
    {
        // Projected finger positions depend on the screen size, so it is fixed before any point is
        // projected.
        T.World.Screen.SetSize(1280, 720);
        // Installed before the narration starts, so that its first clip is on record too.
        _audio = AudioTimeline.Install(T.World);
        _camera = T.Add<Camera>("Camera");
        _camera.IsMain = true;
        SceneObject At(string name, Vector3 p)
        {
            var o = T.Create(name);
            o.Transform.Position = p;
            return o;
        }
        var table = At(ScriptDragobj.TableName, Table);
        table.AddComponent<BoxCollider>();
        // A second collider under another name, there to show that touching just any collider does
        // not snap the object.
        var other = At("Table02", new Vector3(0, -1.5f, 5));
        other.AddComponent<BoxCollider>();

        // Created at the origin, away from both anchors, so finding it at Start shows that the
        // lesson moved it there.
        var cube = At("Flask", Vector3.Zero);
        cube.AddComponent<BoxCollider>().IsTrigger = true;
        cube.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        _obj = cube.AddComponent<ScriptDragobj>();
        (_obj.box1, _obj.box2) = (At("Box1", Start), At("Box2", Snap));
        (_obj.label1, _obj.label2, _obj.Panelslot, _obj.FingerGuide, _obj.imgTruel, _obj.imgFlase) =
            (T.Create("Label1"), T.Create("Label2"), T.Create("PanelSlot"), T.Create("FingerGuide"), T.Create("Tick"), T.Create("Cross"));

        _narration = T.Add<ScriptPlayAudio>("Narration");
        _narration.SceneObject.AddComponent<AudioSource>();
        (_narration.Sound1, _narration.Sound2, _narration.Sound3) = (Clip("narration1", 1.0), Clip("narration2", 1.5), Clip("narration3", 1.0));
        _narration.PANEL = T.Create("Panel");
        T.Step();
    }

    /// <summary>
    /// The length comes from the sample count: 1.5 seconds gives 12000 silent samples at 8000 per
    /// second.
    /// </summary>
    private static AudioClip Clip(string name, double seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void NarrationOver()
    {
        var source = _narration.GetComponent<AudioSource>()!;
        T.StepUntil(() => !source.IsPlaying, what: "the narration ends");
        // One more step after the source falls silent lets the scripts notice it before a test
        // begins to drag.
        T.Step();
    }

    [Fact]
    public void The_lesson_starts_on_its_first_anchor_with_narration_one_and_the_object_cannot_be_dragged_meanwhile()
    {
        Assert.Equal(Start, _obj.Transform.Position);
        Assert.True(_obj.FingerGuide!.ActiveSelf);
        Assert.False(_obj.Panelslot!.ActiveSelf || _obj.label1!.ActiveSelf || _obj.imgTruel!.ActiveSelf);
        T.Step();
        Assert.True(_narration.PANEL!.ActiveSelf);

        // Narration one lasts a second and has only just begun, so this drag has to leave the
        // object where it is.
        T.Drag(ScreenOf(Start), ScreenOf(new Vector3(0, 1, 5)));

        Assert.Equal(Start, _obj.Transform.Position);
        Assert.Equal(["narration1"], _audio.Started());
    }

    [Fact]
    public void A_drag_moves_the_object_in_the_plane_of_its_depth_keeping_the_grab_offset()
    {
        NarrationOver();
        // Press and release are shifted by the same few pixels, so an object that keeps its grab
        // offset lands on the target itself, while one that jumped to the finger would miss it.
        var grab = ScreenOf(Start) + new Vector2(6, -4);
        var to = ScreenOf(new Vector3(-0.5f, 1.5f, 5)) + new Vector2(6, -4);

        T.Drag(grab, to);

        Assert.Equal(5f, _obj.Transform.Position.Z, 3);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 1.5f, 5), _obj.Transform.Position) < 0.01f, $"at {_obj.Transform.Position}");
        Assert.False(ScriptDragobj.CheckOn);
    }

    [Fact]
    public void Touching_the_table_snaps_the_object_on_its_second_anchor_every_frame_and_starts_narration_two()
    {
        NarrationOver();
        var input = T.Input();
        input.Press(ScreenOf(Start));
        T.Step();
        // The finger crosses to the table at x = 2 in small moves with a step after each, so the
        // contact is noticed while the finger is still down.
        foreach (var x in new[] { -0.5f, 0.5f, 1.5f, 2f, 2.2f })
        {
            input.Move(ScreenOf(new Vector3(x, 0, 5)));
            T.Step();
        }

        Assert.True(ScriptDragobj.checksnap);
        Assert.Equal(Snap, _obj.Transform.Position);
        Assert.False(_obj.FingerGuide!.ActiveSelf);
        Assert.True(_obj.label1!.ActiveSelf && _obj.label2!.ActiveSelf && _obj.Panelslot!.ActiveSelf);
        // The finger is still pressed and pulls away, yet the object has to stay on its snap
        // anchor.
        input.Move(ScreenOf(new Vector3(-1, -1, 5)));
        T.Step();
        Assert.Equal(Snap, _obj.Transform.Position);
        input.Release();
        T.Step();
        // The object stays on the anchor for several frames, but narration two must start only
        // once.
        Assert.Equal(["narration1", "narration2"], _audio.Started());
    }

    [Fact]
    public void Touching_another_collider_does_nothing()
    {
        NarrationOver();

        // The target lies 0.1 above the centre of the other collider, so the two boxes overlap.
        T.Drag(ScreenOf(Start), ScreenOf(new Vector3(0, -1.4f, 5)));

        Assert.False(ScriptDragobj.checksnap);
        Assert.True(_obj.FingerGuide!.ActiveSelf);
        Assert.False(ScriptPlayAudio.PlaySound2);
    }

    [Fact]
    public void A_narration_that_starts_during_a_drag_stops_it_and_the_object_must_be_pressed_again()
    {
        NarrationOver();
        var input = T.Input();
        input.Press(ScreenOf(Start));
        T.Step();
        input.Move(ScreenOf(new Vector3(-1, 0.5f, 5)));
        T.Step();
        var held = _obj.Transform.Position;
        Assert.True(ScriptDragobj.CheckOn);

        // Asks for a narration while the object is held; from the next step on, moving the finger
        // must not move the object.
        ScriptPlayAudio.Resound = true;
        T.Step();
        input.Move(ScreenOf(new Vector3(0, 1, 5)));
        T.Step();
        Assert.Equal(held, _obj.Transform.Position);
        input.Release();
        T.Step();
        // Lifting the finger is not enough: the object can be dragged again only once the
        // narration has ended.
        NarrationOver();

        T.Drag(ScreenOf(held), ScreenOf(new Vector3(0, 1, 5)));
        Assert.True(Vector3.Distance(new Vector3(0, 1, 5), _obj.Transform.Position) < 0.3f, $"at {_obj.Transform.Position}");
    }

    [Fact]
    public void The_sheets_page_reset_puts_the_object_back_and_narration_one_plays_again_next_frame()
    {
        NarrationOver();
        T.Drag(ScreenOf(Start), ScreenOf(Table));
        // Two seconds outlast narration two, which takes 1.5, so narration three does not
        // interrupt it.
        T.Advance(2f);
        // Raised by hand in place of a right answer on the sheet, which sets the same flag.
        ScriptPlayAudio.PlaySound3 = true;
        T.Step();
        var sheet = T.Add<ScriptCheckDrag>("Sheet");
        T.Step();

        sheet.resetPosUI();
        // Narration one is due a frame after the reset, hence two steps before the checks.
        T.Step();
        T.Step();

        Assert.Equal(Start, _obj.Transform.Position);
        Assert.False(ScriptDragobj.checksnap);
        Assert.True(_obj.FingerGuide!.ActiveSelf && !_obj.Panelslot!.ActiveSelf);
        Assert.Equal(["narration1", "narration2", "narration3", "narration1"], _audio.Started());
        // Narration three lasts a second but has run for only a few frames, so its end is recorded
        // as unfinished.
        var cut = _audio.Of("narration3").Single(e => e.Event == SoundEvent.Ended);
        Assert.False(cut.Finished, "narration one cuts narration three off");
    }

    [Fact]
    public void In_lock_mode_the_object_is_pressed_and_dragged_through_the_lock_camera()
    {
        var ar = new ArScene(T);
        // The two cameras split the scene by layer: this one sees everything except layer 8, and
        // the lock camera sees only layer 8, where the object is put below.
        ar.ArCam.CullingMask = ~(1 << 8);
        ar.PosCam.Transform.Position = new Vector3(0, 100, 0);
        ar.PosCam.CullingMask = 1 << 8;
        _camera.IsMain = false;
        ar.ArCam.IsMain = true;
        _obj.SceneObject.Layer = 8;
        var startOnLock = new Vector3(0, 100, 4);
        _obj.box1!.Transform.Position = startOnLock;
        // The first anchor has just been moved in front of the lock camera; the reset request
        // takes the object there.
        ScriptDragobj.resetp342 = true;
        T.Step();
        ar.Lock.mainCam = ar.PosCam;
        // Dragging stays blocked until the narration is over, in lock mode as well.
        NarrationOver();
        Vector2 Lock(Vector3 p) { var s = ar.PosCam.WorldToScreenPoint(p); return new(s.X, s.Y); }

        T.Drag(Lock(startOnLock), Lock(startOnLock + new Vector3(1, 0.5f, 0)));

        Assert.True(Vector3.Distance(startOnLock + new Vector3(1, 0.5f, 0), _obj.Transform.Position) < 0.01f, $"at {_obj.Transform.Position}");
    }

    [Fact]
    public void While_another_content_is_locked_the_object_on_its_page_is_still_dragged_through_the_main_camera()
    {
        var ar = new ArScene(T);
        ar.PosCam.Transform.Position = new Vector3(0, 100, 0);
        // The lock camera again sees only layer 8, but here the object is not moved to that layer,
        // so the drag has to go through the main camera although a lock is on.
        ar.PosCam.CullingMask = 1 << 8;
        ar.ArCam.CullingMask = ~(1 << 8);
        ar.ArCam.IsMain = false;
        ar.Lock.mainCam = ar.PosCam;
        NarrationOver();

        T.Drag(ScreenOf(Start), ScreenOf(new Vector3(0, 1, 5)));

        Assert.True(Vector3.Distance(new Vector3(0, 1, 5), _obj.Transform.Position) < 0.01f, $"at {_obj.Transform.Position}");
    }
}
