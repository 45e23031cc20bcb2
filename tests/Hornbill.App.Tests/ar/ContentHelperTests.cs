/*
 * Checks the small components that content parts carry: relays passing presses and animation
 * events to a media controller, a part that logs clicks, a full-screen item, a video end event, a
 * video painter and a zoom plane. Most tests put a box collider ahead of the main AR camera and
 * press the middle of the screen, so input takes the real path through the event system. Recording
 * controllers then show which calls arrived.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.App.Tests.Media;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Video;
using Hornbill.Testing;

namespace Hornbill.App.Tests.AR;

public sealed class ContentHelperTests : AppTest
{
    /// <summary>
    /// A ray through this point runs straight along the camera's view, so it meets any Block, which
    /// sits at x = y = 0.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private readonly ArScene _ar;

    public ContentHelperTests()
    {
        _ar = new ArScene(T);
        _ar.ArCam.IsMain = true;
    }

    /// <summary>A 1 m box straight ahead of the AR camera, <paramref name="distance"/> away.</summary>
    private SceneObject Block(string name, float distance, int layer = 0)
    {
        // The distance is to the box's centre; its near face, where a ray hits, is half a metre
        // closer: 2.5 for a distance of 3, 1 for 1.5.
        var block = T.Create(name);
        block.Transform.Position = new Vector3(0, 0, distance);
        block.AddComponent<BoxCollider>();
        block.Layer = layer;
        return block;
    }

    private RecordingMedia Media() => T.Create("content").AddComponent<RecordingMedia>();

    [Fact]
    public void A_press_on_a_contents_collider_is_a_tap_on_its_controller()
    {
        var clicks = new ClickCounter();
        var relay = Block("Model", 3).AddComponent<ReferColliderSending>();
        relay.vdoManager = clicks;

        T.Press(Centre);

        Assert.Equal(1, clicks.Clicks);
        Assert.Contains("CLICKKKKKKKKKKK", T.LogLines());
        T.Release();
        // The tap counts on the press, and the release must not add a second one.
        Assert.Equal(1, clicks.Clicks);
    }

    public sealed class ClickCounter : MultimediaManager
    {
        public int Clicks;
        public override void ClickedNow() => Clicks++;
    }

    /// <summary>
    /// The second value is the call expected on the controller; StopPlay arrives as a Reset with
    /// notClearAnim true, not as Stop.
    /// </summary>
    [Theory]
    [InlineData(nameof(ReferAnimationSending.StartPlay), "Play")]
    [InlineData(nameof(ReferAnimationSending.StopPlay), "Reset(True)")]
    [InlineData(nameof(ReferAnimationSending.EndAnimation), "EndAnimation")]
    [InlineData(nameof(ReferAnimationSending.EndAnimationAndResetLoop), "EndAnimationAndResetLoop")]
    public void Animation_events_reach_the_controller(string animationEvent, string call)
    {
        var media = T.Add<EndRecording>("content");
        var relay = T.Add<ReferAnimationSending>("Animated");
        relay.vdoManager = media;

        // Calls the event by its name, as the data rows give it. GetMethod without flags finds
        // public methods only, so a relay method made non-public would fail here.
        typeof(ReferAnimationSending).GetMethod(animationEvent)!.Invoke(relay, null);

        Assert.Equal([call], media.Calls);
    }

    /// <summary>
    /// Records the two animation-end calls as well, which RecordingMedia does not override.
    /// </summary>
    public sealed class EndRecording : MultimediaManager
    {
        public List<string> Calls { get; } = [];
        public override void Play() => Calls.Add("Play");
        public override void Reset(bool notClearAnim) => Calls.Add($"Reset({notClearAnim})");
        public override void EndAnimation() => Calls.Add("EndAnimation");
        public override void EndAnimationAndResetLoop() => Calls.Add("EndAnimationAndResetLoop");
    }

    [Fact]
    public void A_part_acting_as_a_button_logs_its_parent_and_its_name_when_released_over_it()
    {
        var group = T.Create("Organs");
        var heart = Block("Heart", 3);
        heart.Transform.SetParent(group.Transform, keepWorldPose: true);
        heart.AddComponent<ClickAsButton>();

        T.Press(Centre);
        // Moving 400 pixels sideways takes the pointer off the box before the release, so that
        // press must not count as a click.
        T.MoveTo(Centre + new Vector2(400, 0));
        T.Release();
        Assert.DoesNotContain("Click => Organs_Heart", T.LogLines());

        T.Tap(Centre);
        // Exactly one matching line in the whole log, so the earlier press has still left none.
        Assert.Single(T.LogLines(), "Click => Organs_Heart");
    }

    [Fact]
    public void A_full_screen_item_finds_the_lock_controller_and_asks_it_to_play()
    {
        var item = Block("Poster", 3).AddComponent<ClickFullscreen>();
        item.vdoPath = "VDO/heart.mp4";

        T.Press(Centre);

        // The test never assigns system; the item has to find the controller in the scene by
        // itself.
        Assert.Same(_ar.Lock, item.system);
        Assert.Contains("FullScreen", T.LogLines());
    }

    [Fact]
    public void A_video_reaching_its_end_raises_the_bound_event()
    {
        var screen = T.Create("Screen");
        var player = screen.AddComponent<VideoPlayer>();
        player.Url = MediaContent.WriteVideo(Path.Combine(T.Root, "VDO"));
        var ends = screen.AddComponent<VideoPlayerEvent>();
        var media = Media();
        ends.action.Persistent.Add(new Engine.Events.PersistentCall(media, nameof(MultimediaManager.Play)));
        // Also not assigned by the test: the component picks up the player on its own object.
        Assert.Same(player, ends.videoPlayer);

        player.Play();
        T.StepUntilReal(() => player.IsPlaying, what: "video playing");
        // The clip's length at ten frames a second, plus 0.2 s to carry playback past the last
        // frame. One Play is expected, so the end must be raised once.
        T.Advance(MediaContent.VideoFrames / 10f + 0.2f);

        Assert.Equal(["Play"], media.Calls);
    }

    [Fact]
    public void One_video_paints_every_surface_and_a_paused_one_leaves_the_last_frame()
    {
        var player = T.Add<VideoPlayer>("Player");
        player.Url = MediaContent.WriteVideo(Path.Combine(T.Root, "VDO"));
        // Both surfaces start from this one material. It must stay without a texture, which shows
        // that painting gives the renderers materials of their own and does not alter the shared
        // asset.
        var shared = new Material { Name = "screen" };
        Renderer Surface(string name)
        {
            var r = T.Add<MeshRenderer>(name);
            r.SharedMaterial = shared;
            return r;
        }
        var painter = T.Add<VideoPlayerToRenderer>("Painter");
        painter.player = player;
        painter.renderers = [Surface("Left"), Surface("Right")];
        // A painter with a player but no renderers set, running through the same frames to show
        // that it copes.
        var idle = T.Add<VideoPlayerToRenderer>("Idle");
        idle.player = player;

        player.Play();
        T.StepUntilReal(() => player.IsPlaying && painter.renderers[0]!.SharedMaterial!.MainTexture is not null, what: "first frame painted");
        Assert.All(painter.renderers, r => Assert.Same(player.Texture, r!.SharedMaterial!.MainTexture));
        Assert.Null(shared.MainTexture);

        player.Pause();
        var last = painter.renderers[0]!.SharedMaterial!.MainTexture;
        // Moves the paused player to another frame; the surfaces must keep the texture they had at
        // the pause.
        player.Frame = 5;
        T.Steps(5);
        Assert.All(painter.renderers, r => Assert.Same(last, r!.SharedMaterial!.MainTexture));
    }

    private (ZoomPlane Zoom, SceneObject Plane) Zoom(SceneObject part)
    {
        var plane = T.Create("Plane");
        // Starts hidden, so a visible plane can only come from the zoom part.
        plane.SetActive(false);
        var zoom = part.AddComponent<ZoomPlane>();
        zoom.plane = plane;
        return (zoom, plane);
    }

    [Fact]
    public void A_tap_on_a_zoom_part_shows_the_plane_where_it_was_hit_facing_the_camera()
    {
        // With the camera at z = -1 the hit is 3.5 away but lies at z = 2.5, so a plane placed by
        // distance instead of by hit point would fail. Its forward must be -Z, back towards the
        // camera.
        _ar.ArCam.Transform.Position = new Vector3(0, 0, -1);
        var (_, plane) = Zoom(Block("Map", 3));

        T.Tap(Centre);

        Assert.True(plane.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 2.5f), plane.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, plane.Transform.Forward) < 1e-4f, $"forward {plane.Transform.Forward}");
    }

    [Fact]
    public void A_tap_whose_ray_first_meets_another_collider_hides_the_plane_and_still_moves_it()
    {
        // the event system sees past the lock layer; the zoom part's own ray sees every layer
        _ar.ArCam.CullingMask = ~(1 << SystemLock.LockLayer);
        var (zoom, plane) = Zoom(Block("Map", 3));
        // The glass's near face is at z = 1, in front of the map's at 2.5. The AR camera's mask
        // hides it from the event system, so the map still gets the tap, but the zoom part's own
        // ray stops at the glass.
        Block("Glass", 1.5f, SystemLock.LockLayer);
        // Shows the plane at (1, 1, 1) first, so that both the hiding and the move to (0, 0, 1)
        // are visible changes.
        zoom.ShowContent(Vector3.One, isOn: true);

        T.Tap(Centre);

        Assert.False(plane.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 1), plane.Transform.Position);
    }
}
