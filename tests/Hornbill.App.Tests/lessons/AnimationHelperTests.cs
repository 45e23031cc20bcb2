/*
 * Checks the lesson behaviours that replay animations and narration, the two-finger move and the
 * camera shape overlay. Animated builds a model with an animator, an audio source and the lesson
 * under test, and results are read from the animator's state and from a RecordingAudio that stands
 * in for the sound output. Fingers and Mover do the same groundwork for the touch tests, where
 * input is given frame by frame.
 */
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Lessons;

public sealed class AnimationHelperTests : AppTest
{
    private readonly RecordingAudio _audio = new();

    /// <summary>
    /// Set before any test body runs, so every audio source created later plays into the recorder.
    /// </summary>
    public AnimationHelperTests() => T.World.SetService<IAudioOutput>(_audio);

    private TLesson Animated<TLesson>(Action<TLesson>? setUp = null) where TLesson : Behaviour, new()
    {
        var root = T.Create("Model");
        T.Create("Arm", root);
        TLesson lesson;
        // The animator and audio source are added before the lesson, and setUp fills its fields
        // inside the scope, so the lesson is complete when its first frame runs.
        using (T.World.BeginBuild())
        {
            root.AddComponent<Animator>().Controller = LessonAnimation.Controller("replay");
            root.AddComponent<AudioSource>();
            lesson = root.AddComponent<TLesson>();
            setUp?.Invoke(lesson);
        }
        T.Step();
        return lesson;
    }

    private static string State(Component c) => c.GetComponent<Animator>()!.CurrentStateInfo.Name;

    [Fact]
    public void Lesson351_replay_during_its_narration_restarts_the_narration_from_its_beginning_with_the_animation()
    {
        var narration = LessonAnimation.Clip("narration", 8);
        var lesson = Animated<ScriptReplay351>(l => l.OtherClip = narration);
        T.Advance(3f);
        // Shows the narration is well under way, so a position below 100 after the replay can only
        // mean a restart.
        Assert.True(_audio.Playing(narration).Single().SamplePosition > 2500);

        lesson.Replay();
        T.Steps(2);

        // Single also fails if the replay started a second voice over the first.
        var voice = _audio.Playing(narration).Single();
        Assert.True(voice.SamplePosition < 100, $"at sample {voice.SamplePosition}");
        Assert.Equal("replay", State(lesson));
    }

    [Fact]
    public void Lesson323_replays_silent_and_narrates_on_its_own_call()
    {
        var narration = LessonAnimation.Clip("narration", 8);
        var lesson = Animated<ScriptAnim323>(l => l.OtherClip = narration);
        T.Step();
        // Unlike lesson 351, this one has a clip but stays silent until playSound is called, and
        // its replay cuts a running narration off.
        Assert.Empty(_audio.Playing(narration));

        lesson.playSound();
        T.Advance(1f);
        Assert.Single(_audio.Playing(narration));

        lesson.replayanim();
        T.Steps(2);
        Assert.Empty(_audio.Playing(narration));
        Assert.Equal("replay", State(lesson));
    }

    [Fact]
    public void Lesson312_stop_button_stops_the_lesson_so_its_play_button_replays_it()
    {
        var lesson = Animated<ScriptControllerP312>(l => l.Anim = l.GetComponent<Animator>());
        var relay = T.Add<ScriptChangeButtonAnim>("Stop");
        relay.ChangeButton = lesson;
        // Lets the animation run on before the stop, so that a replay from the start can be told
        // from one that resumes.
        T.Advance(4f);

        // The relay knows the lesson only through ChangeButton; stopping must both set IsStopped
        // and disable the animator.
        relay.ChangeBtn();
        T.Advance(1f);
        Assert.True(lesson.IsStopped);
        Assert.False(lesson.Anim!.Enabled);

        lesson.PlayAnim();
        T.Steps(2);
        Assert.False(lesson.IsStopped);
        Assert.Equal("replay", State(lesson));
        // An arm near height 0 two frames after PlayAnim shows the animation began again and did
        // not carry on from where it stopped.
        Assert.True(lesson.Transform.Find("Arm")!.LocalPosition.Y < 0.1f);
    }

    /// <summary>Puts fingers down at the given points, then moves them by the given steps, a frame each.</summary>
    private void Fingers(Vector2[] at, params Vector2[] moves)
    {
        // The index serves as the finger's id. Pressing and moving take separate frames, so the
        // second frame sees movement of fingers already down. There must be a move for each
        // finger, with zero for one that rests.
        for (int i = 0; i < at.Length; i++) T.Input().Press(at[i], i);
        T.Step();
        for (int i = 0; i < at.Length; i++)
            if (moves[i] != Vector2.Zero) T.Input().Move(at[i] + moves[i], i);
        T.Step();
    }

    private ScriptMoveAnim Mover()
    {
        var mover = T.Add<ScriptMoveAnim>("Mover");
        // The quarter turn makes the object's own axes differ from the world's, so a move along
        // the wrong ones shows.
        mover.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        T.Step();
        return mover;
    }

    [Fact]
    public void Two_fingers_with_the_second_moving_move_the_object_by_the_first_fingers_movement_along_its_own_axes()
    {
        var mover = Mover();

        Fingers([new(100, 100), new(300, 100)], new(40, 20), new(40, 20));

        // A hundred pixels make one unit, so (40, 20) becomes (0.4, 0.2). After the turn the 0.4
        // runs along the world's -z, which puts the object near (0, 0.2, -0.4).
        var expected = mover.Transform.TransformDirection(new Vector3(0.4f, 0.2f, 0));
        Assert.True(Vector3.Distance(expected, mover.Transform.Position) < 1e-4f, $"at {mover.Transform.Position}, expected {expected}");
        Assert.True(MathF.Abs(mover.Transform.Position.Z) > 0.3f, "its own x is the world's -z after a quarter turn");
    }

    public static TheoryData<Vector2[], Vector2[]> StillFingers => new()
    {
        // one finger, however it moves
        { new Vector2[] { new(100, 100) }, new Vector2[] { new(50, 50) } },
        // two fingers, only the first moving
        { new Vector2[] { new(100, 100), new(300, 100) }, new Vector2[] { new(50, 50), Vector2.Zero } },
        // three fingers, all moving
        { new Vector2[] { new(100, 100), new(300, 100), new(500, 100) }, new Vector2[] { new(50, 50), new(50, 50), new(50, 50) } },
    };

    [Theory]
    [MemberData(nameof(StillFingers))]
    public void Other_touches_never_move_the_object(Vector2[] at, Vector2[] moves)
    {
        var mover = Mover();

        Fingers(at, moves);

        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    /// <summary>
    /// Both types derive from CameraShapeOverlay and must behave alike, so the type is passed in
    /// and the component is handled through that base.
    /// </summary>
    [Theory]
    [InlineData(typeof(ScripCamShowShape))]
    [InlineData(typeof(ScriptCameraShowShape))]
    public void The_shape_overlay_shows_a_screen_sized_target_of_its_camera_made_once(Type overlayType)
    {
        T.World.Screen.SetSize(1080, 1920);
        var camera = T.Add<Camera>("ShapeCamera");
        var image = T.Create("Overlay");
        image.AddComponent<RectTransform>();
        var raw = image.AddComponent<RawImage>();
        CameraShapeOverlay overlay;
        using (T.World.BeginBuild())
        {
            overlay = (CameraShapeOverlay)T.Create("Shape").AddComponent(overlayType);
            overlay.ShpaeCamera = camera;
            overlay.overlayImage = raw;
        }
        T.Step();

        var target = camera.TargetTexture!;
        // The target takes the screen's size at the time it is made, with 24 bits of depth.
        Assert.Equal((1080, 1920, 24), (target.Width, target.Height, target.DepthBits));
        Assert.Same(target.Texture, raw.Texture);

        // Turning the screen must not replace or resize the target: after three more frames it is
        // the same object, still 1080 by 1920.
        T.World.Screen.SetSize(1920, 1080);
        T.Steps(3);
        Assert.Same(target, camera.TargetTexture);
        Assert.Equal((1080, 1920), (target.Width, target.Height));
    }
}
