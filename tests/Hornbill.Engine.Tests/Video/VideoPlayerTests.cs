/*
 * Tests VideoPlayer's preparing, clock, seeking, looping, end event and failures. Most tests write
 * a short frame-sequence file whose first byte per frame is the frame index, so the picture on
 * screen can be checked against the frame number the player reports. Opening and decoding run in
 * real time and are awaited with StepUntilReal, while playback is driven by Advance in engine
 * time. One test swaps in GatedFactory before adding its player to hold the opening back until it
 * has looked at the unprepared state.
 */
using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Video;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A frame-sequence video of <paramref name="frames"/> 4x2 frames whose first pixel's red byte is the frame index.</summary>
    private string MakeVideo(int frames, double fps = 10, string name = "clip.hbfs")
    {
        string path = Path.Combine(_t.World.Paths.PersistentDataPath, "VDO", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FrameSequence.Write(path, fps, Enumerable.Range(0, frames).Select(i =>
        {
            var tex = new Texture2D(4, 2, TextureFormat.RGB24);
            tex.Fill(Color.FromBytes(0, 0, 200));
            // Set after the fill, which would otherwise wipe the mark. The cast to a byte keeps
            // indexes distinct only up to 255, well above the 30 frames used here.
            tex.SetPixel(0, 0, Color.FromBytes((byte)i, 50, 60));
            return tex;
        }));
        return path;
    }

    /// <summary>
    /// Reads the red byte of the first pixel, which both the written files and GatedFactory set to
    /// the frame index. The texture must exist, so call it only once the player is prepared.
    /// </summary>
    private static int Shown(VideoPlayer p) => p.Texture!.RawPixels[0];

    /// <summary>
    /// Returns a player that already has its first frame, so a test's Advance calls start from
    /// frame 0 with no opening time mixed in.
    /// </summary>
    private VideoPlayer PreparedPlayer(int frames = 10, bool loop = false)
    {
        var player = _t.Add<VideoPlayer>("Screen");
        player.Url = new Uri(MakeVideo(frames)).AbsoluteUri;
        player.IsLooping = loop;
        player.Prepare();
        _t.StepUntilReal(() => player.IsPrepared, what: "prepared");
        return player;
    }

    [Fact]
    public void Prepare_opens_off_the_main_thread_and_is_done_once_the_first_frame_is_decoded()
    {
        // The factory must be in place before the player prepares, since that is when a decoder is
        // opened. With the gate shut, five steps pass and nothing may be ready.
        var factory = new GatedFactory();
        _t.World.SetService<IVideoDecoderFactory>(factory);
        var player = _t.Add<VideoPlayer>();
        player.Url = "any";
        int completed = 0;
        player.PrepareCompleted += _ => completed++;

        var op = player.Prepare();
        _t.Steps(5);
        Assert.False(player.IsPrepared);
        Assert.False(op.IsDone);
        Assert.Null(player.Texture);

        factory.Gate.Set();
        _t.StepUntilReal(() => player.IsPrepared);

        Assert.True(op.IsDone);
        Assert.Same(op, player.Prepare()); // preparing again is free
        Assert.Equal(1, completed);
        // Open records the thread it ran on, and it must differ from this test's thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, factory.OpenedOnThread);
        Assert.Equal((6, 4, 30.0, 90L), (player.Width, player.Height, player.FrameRate, player.FrameCount));
        Assert.Equal(0, Shown(player));
        Assert.Equal(0, player.Frame);
    }

    /// <summary>
    /// Play on an unprepared player only notes the wish: IsPlaying stays false until the file is
    /// open, and playback then starts at frame 0. Half a second at 10 frames per second gives frame
    /// 5.
    /// </summary>
    [Fact]
    public void Play_prepares_first_then_follows_the_engine_clock()
    {
        var player = _t.Add<VideoPlayer>();
        player.Url = MakeVideo(20);

        player.Play();
        Assert.False(player.IsPlaying);
        _t.StepUntilReal(() => player.IsPrepared);
        Assert.Equal(0, player.Frame);
        Assert.True(player.IsPlaying);

        _t.Advance(0.5f, 0.05f);

        Assert.Equal(5, player.Frame);
        // Frame follows the clock at once, but ShownFrame waits for the decoder, so the frame is
        // frozen before the two are compared.
        player.Pause(); // the picture catches up with a frame that stays put
        _t.StepUntilReal(() => player.ShownFrame == 5, what: "frame 5 shown");
        Assert.Equal(5, Shown(player));
    }

    /// <summary>
    /// Frame changes as soon as it is set, while the picture arrives later. At 10 frames per second
    /// frame 12 lies at 1.2 s. Values outside the video are clamped, so with 30 frames 500 becomes
    /// 29 and -3 becomes 0.
    /// </summary>
    [Fact]
    public void Seeking_sets_the_frame_and_the_picture_follows()
    {
        var player = PreparedPlayer(30);

        player.Frame = 12;
        _t.StepUntilReal(() => player.ShownFrame == 12);
        Assert.Equal(12, player.Frame);
        Assert.Equal(12, Shown(player));
        Assert.Equal(1.2, player.Time, 6);

        player.Frame = 500;
        Assert.Equal(29, player.Frame);
        player.Frame = -3;
        Assert.Equal(0, player.Frame);
    }

    [Fact]
    public void A_seek_before_preparing_applies_once_prepared()
    {
        var player = _t.Add<VideoPlayer>();
        player.Url = MakeVideo(10);
        player.Frame = 7;

        player.Prepare();
        _t.StepUntilReal(() => player.ShownFrame == 7);

        Assert.Equal(7, player.Frame);
    }

    /// <summary>
    /// Ten frames at 10 per second last 1 s. Without looping, 1.25 s ends once and rests on frame
    /// 9. With looping, 1.25 s leaves 0.25 s of the second pass, which is frame 2, and 2.55 s
    /// passes the end twice and lands on frame 5. At 0.95 s the last frame is up but its time has
    /// not run out, so no event fires and the player is still playing.
    /// </summary>
    [Theory]
    [InlineData(false, 1.25f, 1, false, 9)]
    [InlineData(true, 1.25f, 1, true, 2)]
    [InlineData(true, 2.55f, 2, true, 5)]
    [InlineData(false, 0.95f, 0, true, 9)]
    public void The_end_reached_event_fires_at_each_pass_over_the_end(bool loop, float seconds, int fired, bool playing, long frame)
    {
        var player = PreparedPlayer(10, loop);
        int reached = 0;
        player.LoopPointReached += p => { Assert.Same(player, p); reached++; };

        player.Play();
        _t.Advance(seconds, 0.05f);

        Assert.Equal(fired, reached);
        Assert.Equal(playing, player.IsPlaying);
        Assert.Equal(frame, player.Frame);
    }

    /// <summary>
    /// The frames add up as 3 after 0.3 s, still 3 through the pause, then 5 after 0.2 s more. Stop
    /// goes back to 0 but keeps the video prepared, so Play needs no new opening. Play after the
    /// end restarts from 0 and reaches 2, where resuming would have stayed at 9.
    /// </summary>
    [Fact]
    public void Pause_keeps_the_frame_stop_rewinds_and_play_after_the_end_starts_over()
    {
        var player = PreparedPlayer(10);
        player.Play();
        _t.Advance(0.3f, 0.05f);

        player.Pause();
        _t.Advance(0.5f, 0.05f);
        Assert.Equal((3L, false), (player.Frame, player.IsPlaying));

        player.Play();
        _t.Advance(0.2f, 0.05f);
        Assert.Equal(5, player.Frame);

        player.Stop();
        Assert.Equal((0L, false, true), (player.Frame, player.IsPlaying, player.IsPrepared));

        player.Play();
        _t.Advance(1.5f, 0.05f);
        Assert.Equal(9, player.Frame);
        player.Play();
        _t.Advance(0.2f, 0.05f);
        Assert.Equal(2, player.Frame);
    }

    /// <summary>
    /// A seek after the end cancels the restart that Play would otherwise do: 4 plus two frames is
    /// 6. The same texture object must survive a change of video, so that whatever holds a
    /// reference to it goes on showing the player's picture; its name follows the new file.
    /// </summary>
    [Fact]
    public void A_seek_after_the_end_plays_from_there_and_a_new_url_keeps_the_texture_object()
    {
        var player = PreparedPlayer(10);
        player.Play();
        _t.Advance(1.2f, 0.05f);
        var texture = player.Texture;

        player.Frame = 4;
        player.Play();
        _t.Advance(0.2f, 0.05f);
        Assert.Equal(6, player.Frame);

        player.Url = MakeVideo(3, name: "other.hbfs");
        player.Prepare();
        _t.StepUntilReal(() => player.IsPrepared);
        Assert.Same(texture, player.Texture);
        Assert.Equal((3L, "other"), (player.FrameCount, player.Texture!.Name));
    }

    /// <summary>
    /// The player reaches frame 2, and neither the inactive time nor the refused Play may move it.
    /// </summary>
    [Fact]
    public void Deactivating_the_object_pauses_the_video_and_it_cannot_play_while_inactive()
    {
        var player = PreparedPlayer(10);
        player.Play();
        _t.Advance(0.2f, 0.05f);

        player.SceneObject.SetActive(false);
        _t.Advance(0.4f, 0.05f);
        player.Play(); // an inactive player does not start
        _t.Advance(0.4f, 0.05f);

        Assert.False(player.IsPlaying);
        Assert.Equal(2, player.Frame);
    }

    /// <summary>
    /// Play is called while the opening is still under way, so the failure must also drop that
    /// pending start. The extra steps give a wrong late start time to show. The operation still
    /// counts as done, or a routine waiting on it would hang.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("not a video")]
    public void A_video_that_cannot_be_opened_never_becomes_prepared(string kind)
    {
        string path = Path.Combine(_t.World.Paths.PersistentDataPath, "broken.hbfs");
        if (kind == "not a video") File.WriteAllText(path, "plain text");
        var player = _t.Add<VideoPlayer>();
        player.Url = path;
        string? error = null;
        player.ErrorReceived += (_, e) => error = e;

        var op = player.Prepare();
        player.Play();
        _t.StepUntilReal(() => error is not null);
        _t.Steps(3);

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.True(op.IsDone);
        Assert.Equal(error, player.Error);
        Assert.Contains("broken.hbfs", error);
    }

    [Fact]
    public void A_routine_can_wait_for_the_prepare()
    {
        var waiter = _t.Add<PrepareWaiter>();
        waiter.Player = waiter.SceneObject.AddComponent<VideoPlayer>();
        waiter.Player.Url = MakeVideo(3);
        _t.Step();

        _t.StepUntilReal(() => waiter.SawPrepared is not null);

        Assert.True(waiter.SawPrepared);
    }

    /// <summary>
    /// Yields the prepare operation and records what it finds afterwards. SawPrepared stays null
    /// until the routine resumes, which separates "not resumed yet" from "resumed too early".
    /// Player must be set before Start, because Run uses it straight away.
    /// </summary>
    public sealed class PrepareWaiter : Hornbill.Engine.Core.Behaviour
    {
        public VideoPlayer? Player;
        public bool? SawPrepared;

        public override void Start() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return Player!.Prepare();
            SawPrepared = Player.IsPrepared;
        }
    }

    /// <summary>Generated frames; opening waits for <see cref="Gate"/>.</summary>
    private sealed class GatedFactory : IVideoDecoderFactory
    {
        public ManualResetEventSlim Gate { get; } = new();
        public int OpenedOnThread;

        public IVideoDecoder Open(string url)
        {
            OpenedOnThread = Environment.CurrentManagedThreadId;
            // The wait has a limit so that a test failing before it sets the gate does not block
            // the opening thread for good.
            Gate.Wait(TimeSpan.FromSeconds(20));
            return new Generated();
        }

        private sealed class Generated : IVideoDecoder
        {
            public int Width => 6;
            public int Height => 4;
            public double FrameRate => 30;
            public long FrameCount => 90;
            public TextureFormat Format => TextureFormat.RGB24;
            /// <summary>
            /// Follows the same rule as the written files, index in the first byte, so Shown works
            /// for both. All 90 indexes fit in a byte.
            /// </summary>
            public bool ReadFrame(long index, Span<byte> pixels) { pixels.Fill(0); pixels[0] = (byte)index; return true; }
            public void Dispose() { }
        }
    }
}
