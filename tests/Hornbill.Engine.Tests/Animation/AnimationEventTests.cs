/*
 * Checks when an Animator calls the methods named by a clip's events, and with which arguments.
 * Setup puts a Receiver and an Animator on one object and gives the animator a controller made
 * from a single clip. The test then steps the world, and the Receiver's list shows which calls
 * arrived and in what order. Step lengths and speeds are chosen so that events fall inside, on the
 * edge of or beyond a step.
 */
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Animation;

public class AnimationEventTests
{
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// While this is null, Restart only records its call; set, it rebinds the animator from
        /// inside the event that the animator is firing.
        /// </summary>
        public Animator? RebindOn;
        public void EndAnimation() => Calls.Add("end");
        public void Mark() => Calls.Add("mark");
        public void Count(int n) => Calls.Add("int " + n);
        public void Weigh(float f) => Calls.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Say(string s) => Calls.Add("say " + s);
        public void Restart()
        {
            Calls.Add("restart");
            RebindOn?.Rebind();
        }
    }

    private static (Animator Animator, Receiver Receiver) Setup(TestWorld t, AnimationClip clip)
    {
        var obj = t.Create("Content");
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips("c", [clip]);
        return (animator, receiver);
    }

    private static AnimationClip Clip(float length, bool loop, params AnimationEvent[] events) =>
        new("clip", [], events, length, loop);

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(7f, 1)]
    [InlineData(40f, 1)]
    public void An_event_of_a_clip_that_plays_once_fires_once_whatever_the_step(float speed, int expected)
    {
        using var t = new TestWorld();
        var (animator, receiver) = Setup(t, Clip(1f, false, new AnimationEvent(0.5f, "Mark"), new AnimationEvent(1f, "EndAnimation")));
        animator.Speed = speed;

        // The steps cover 4 s of world time. At speed 1 the mark takes several steps to reach, at
        // 7 the first step ends at 0.7 s and the second passes the end, and at 40 the first step
        // alone runs past both events.
        t.Steps(40, 0.1f);

        Assert.Equal(expected, receiver.Calls.Count(c => c == "mark"));
        Assert.Equal(expected, receiver.Calls.Count(c => c == "end"));
        Assert.Equal(["mark", "end"], receiver.Calls);
    }

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.1f, 10)]
    public void A_looping_event_fires_once_per_pass_even_when_a_step_spans_several_passes(float step, int frames)
    {
        using var t = new TestWorld();
        // 0.25 s passes; at speed 4 a 0.1 s step covers 1.6 passes
        var (animator, receiver) = Setup(t, Clip(0.25f, true, new AnimationEvent(0.1f, "Mark")));
        animator.Speed = 4f;

        t.Steps(frames, step);

        // one second at speed 4 is 16 passes
        Assert.Equal(16, receiver.Calls.Count);
    }

    [Fact]
    public void An_event_past_the_end_of_a_clip_that_plays_once_fires_at_its_end_and_only_then()
    {
        using var t = new TestWorld();
        var (animator, receiver) = Setup(t, Clip(1f, false, new AnimationEvent(3f, "EndAnimation")));

        // These steps must end before the 1 s clip does, or the list would no longer be empty.
        t.Steps(55);
        Assert.Empty(receiver.Calls);
        t.Steps(200);

        Assert.Equal(["end"], receiver.Calls);
        // Time goes on counting after a clip that plays once has ended, here even past the event's
        // own 3 s, yet the event has fired just once.
        Assert.True(animator.CurrentStateInfo.NormalizedTime > 3f);
    }

    [Fact]
    public void An_event_at_the_start_fires_when_the_state_is_entered()
    {
        using var t = new TestWorld();
        var (_, receiver) = Setup(t, Clip(1f, false, new AnimationEvent(0f, "Mark")));

        t.Steps(3);

        Assert.Equal(["mark"], receiver.Calls);
    }

    [Fact]
    public void Events_pass_their_argument_to_the_method_that_takes_it()
    {
        using var t = new TestWorld();
        var (_, receiver) = Setup(t, Clip(1f, false,
            AnimationEvent.WithInt(0.1f, "Count", 3),
            AnimationEvent.WithFloat(0.2f, "Weigh", 1.5f),
            AnimationEvent.WithString(0.3f, "Say", "hello"),
            AnimationEvent.WithString(0.4f, "Mark", "ignored")));

        // The last event carries a string, but Mark takes no parameter: it is still called and the
        // string is dropped.
        t.Steps(30);

        Assert.Equal(["int 3", "float 1.5", "say hello", "mark"], receiver.Calls);
    }

    [Fact]
    public void An_event_that_rebinds_stops_the_rest_of_the_pass()
    {
        using var t = new TestWorld();
        var (animator, receiver) = Setup(t, Clip(1f, false, new AnimationEvent(0.5f, "Restart"), new AnimationEvent(0.5f, "Mark")));
        receiver.RebindOn = animator;
        // Each step covers 0.9 / 5 = 0.18 s of the clip, so the third crosses 0.5 s and rebinds.
        // The two steps left add at most 0.36 s, too little to reach the events again.
        animator.Speed = 0.9f / (5 * TestWorld.FrameSeconds) ;

        t.Steps(5); // reaches 0.9 s: the restart fires, the mark in the same pass does not

        Assert.Equal(["restart"], receiver.Calls);
        Assert.True(animator.CurrentStateInfo.NormalizedTime < 0.5f);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
        using var t = new TestWorld();
        Setup(t, Clip(0.1f, true, new AnimationEvent(0.05f, "Missing")));

        // The 0.1 s clip loops several times in these steps, so the event comes due repeatedly but
        // is reported once.
        t.Steps(30);

        Assert.Equal(["Animation event 'Missing' on 'Content' has no receiver"], t.LogLines(Hornbill.Engine.Logging.LogLevel.Warning));
    }
}
