/*
 * Checks who receives finger input while a content is locked in front of the lock camera. The
 * constructor adds a turntable with drag and pinch gestures to the AR scene, and Lock shows a page
 * and then loses it, which locks its content. A content with a gesture component of its own must
 * leave the turntable unmoved, a plain one must let it turn again, and a dragged part must follow
 * the pointer as the lock camera projects it.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;

namespace Hornbill.App.Tests.AR;

/// <summary>Lock mode with contents that carry gestures of their own: who gets the fingers, and through which camera.</summary>
public sealed class ContentGestureLockTests : AppTest
{
    private static readonly Vector2 From = new(400, 300), To = new(600, 300);
    private readonly ArScene _ar;
    private readonly SceneObject _turntable;

    public ContentGestureLockTests()
    {
        _ar = new ArScene(T);
        _ar.ArCam.IsMain = true;
        // The two masks are complementary: the AR camera leaves out just the lock layer and the
        // lock camera draws nothing else, so a locked content is seen through one camera.
        _ar.ArCam.CullingMask = ~(1 << SystemLock.LockLayer);
        _ar.PosCam.CullingMask = 1 << SystemLock.LockLayer;
        _ar.PosCam.Transform.Position = new Vector3(0, 0, -10);
        _ar.PosCam.SceneObject.AddComponent<PhysicsRaycaster>();
        // The anchor is a child of the lock camera, so 3 along local Z puts it at world z = -10 +
        // 3 = -7, straight ahead of that camera.
        _ar.LockAnchor.Transform.LocalPosition = new Vector3(0, 0, 3);
        _turntable = T.Create("Turntable");
        // the turntable's gestures, shown with the close button as the AR scene has them
        var gestures = T.Create("LockGestures", _ar.Close);
        var drag = gestures.AddComponent<RotateWithDrag>();
        drag.content = drag.contentModel = drag.contentCam = _turntable;
        drag.isDragWithTwoFinger = true;
        var pinch = gestures.AddComponent<PinchZoom>();
        pinch.content = _turntable;
        pinch.isModel = true;
        gestures.AddComponent<TurntableGestures>();
    }

    /// <summary>A page whose content holds one part carrying <paramref name="gesture"/> (none: a plain content), shown and then lost, so locked.</summary>
    private SceneObject Lock(string name, Type? gesture)
    {
        var (page, _) = _ar.LoadedPage(name);
        var part = page.content!.Transform.Children[0].SceneObject;
        // LoadedPage creates the part inactive; it has to be switched on for its collider and
        // gesture to take input.
        part.SetActive(true);
        part.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        part.AddComponent<BoxCollider>();
        if (gesture is not null) part.AddComponent(gesture);
        T.Step();
        _ar.Found(page);
        _ar.Lost(page);
        Assert.Same(page.content, SystemLock.tempLock);
        return part;
    }

    /// <summary>
    /// Total rotation in degrees, from W = cos(angle / 2): a W of 0.99905 gives about 5. Abs treats
    /// q and -q as the same rotation, and Min keeps a W rounded just above 1 from making Acos
    /// return NaN.
    /// </summary>
    private float TurntableTurn() => 2 * MathF.Acos(Math.Min(1, MathF.Abs(_turntable.Transform.Rotation.W))) * 180 / MathF.PI;

    [Theory]
    [InlineData(typeof(Rotate_Move_Model))]
    [InlineData(typeof(RotateModelAndroid))]
    [InlineData(typeof(DragObject))]
    public void A_locked_content_with_gestures_of_its_own_keeps_the_fingers_and_the_next_plain_one_gets_the_turntable_back(Type gesture)
    {
        Lock("own", gesture);
        T.Drag(From, To, moves: 4);
        Assert.Equal(0f, TurntableTurn(), 3);
        // Two fingers 200 pixels apart spread to 400, a pinch that would scale the turntable if it
        // were still listening.
        Fingers().Press(From, 0).Press(To, 1);
        T.Step();
        Fingers().Move(From - new Vector2(100, 0), 0).Move(To + new Vector2(100, 0), 1);
        T.Step();
        Fingers().Release(0).Release(1);
        T.Step();
        Assert.Equal(Vector3.One, _turntable.Transform.LocalScale);

        _ar.Lock.ClearLock();
        Lock("plain", gesture: null);
        T.Drag(From, To, moves: 4);
        Assert.True(TurntableTurn() > 5, $"the turntable turned {TurntableTurn():0.0} degrees for a plain content");
    }

    [Fact]
    public void A_dragged_part_of_a_locked_content_follows_the_pointer_through_the_lock_camera()
    {
        var part = Lock("drag", typeof(DragObject));
        var camera = _ar.PosCam;
        var at = camera.WorldToScreenPoint(part.Transform.Position);
        // The press lands 10, 5 pixels off the part's centre, while the expected point is the
        // centre moved by 150, -60. A part that jumped to the pointer would therefore miss it.
        var press = new Vector2(at.X, at.Y) + new Vector2(10, 5);

        T.Drag(press, press + new Vector2(150, -60), moves: 5);

        var expected = camera.ScreenToWorldPoint(new Vector3(at.X + 150, at.Y - 60, at.Z));
        Assert.True(Vector3.Distance(expected, part.Transform.Position) < 1e-3f, $"part at {part.Transform.Position}, expected {expected}");
    }

    private Engine.Input.ScriptedInput Fingers() => T.Input();
}
