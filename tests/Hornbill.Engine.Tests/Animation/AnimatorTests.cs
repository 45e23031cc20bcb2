/*
 * Drives the state machine of AnimatorFixture through parameters, triggers, Play and Rebind, and
 * checks the state, time and arm pose that follow. Setting a parameter does not move the machine
 * by itself; a transition is taken when the world steps, so most tests set values, step, and then
 * look. The table of cases at the top is written as small scripts that Run carries out. Each test
 * has its own TestWorld and model.
 */
using System.Numerics;
using Hornbill.Engine.Animation;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Animation;

public class AnimatorTests
{
    // each action is "trigger NAME", "int NAME VALUE", "bool NAME true|false", "float NAME VALUE", "play STATE" or "step N"
    [Theory]
    [InlineData("int State 1; trigger ChangeState; step 1", "Up")]
    [InlineData("int State 2; trigger ChangeState; step 1", "Waving")]
    [InlineData("trigger ChangeState; int State 1; step 1", "Up")]
    [InlineData("int State 1; step 3", "Idle")]
    [InlineData("int State 3; trigger ChangeState; step 2; int State 1; step 1", "Up")]
    [InlineData("bool Open true; step 1", "Waving")]
    [InlineData("bool Open true; step 2; bool Open false; step 1", "Idle")]
    [InlineData("float Level 2.5; step 1", "Done")]
    [InlineData("float Level 2; step 1", "Idle")]
    [InlineData("int State 1; trigger ChangeState; step 30", "Up")]
    [InlineData("int State 1; trigger ChangeState; step 62", "Done")]
    [InlineData("bool Open true; play Waving; step 5; trigger replay; step 1", "Idle")]
    [InlineData("bool Open true; play Waving; step 5", "Waving")]
    [InlineData("play Done; step 1", "Done")]
    public void Parameters_and_triggers_move_the_state_machine(string actions, string expected)
    {
        // Some cases sit on an edge. Level 2 stays in Idle because "greater" is strict. State 3
        // matches no transition, so the trigger waits until State becomes 1. Up lasts through 30
        // steps but gives way to Done by step 62, once its 1 s clip has played through. The replay
        // case ends in Idle although Open is still true, because the step takes one transition and
        // the way back to Waving would need another.
        using var t = new TestWorld();
        var (animator, _) = AnimatorFixture.Model(t);

        Run(t, animator, actions);

        Assert.Equal(expected, animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it()
    {
        using var t = new TestWorld();
        var (animator, _) = AnimatorFixture.Model(t);
        animator.SetTrigger("ChangeState");

        // State is still 0, so the trigger is only one of the two conditions that each ChangeState
        // transition needs. A transition that is not taken leaves its trigger set.
        t.Steps(20);
        Assert.True(animator.IsTriggerSet("ChangeState"));
        Assert.Equal("Idle", animator.CurrentStateInfo.Name);

        animator.SetInteger("State", 1);
        t.Step();
        Assert.Equal("Up", animator.CurrentStateInfo.Name);
        Assert.False(animator.IsTriggerSet("ChangeState"));
    }

    [Fact]
    public void A_reset_trigger_is_never_taken()
    {
        using var t = new TestWorld();
        var (animator, _) = AnimatorFixture.Model(t);
        animator.SetTrigger("ChangeState");
        animator.ResetTrigger("ChangeState");
        animator.SetInteger("State", 1);

        t.Steps(3);

        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void A_replay_trigger_restarts_the_state_it_is_already_in()
    {
        using var t = new TestWorld();
        var (animator, _) = AnimatorFixture.Model(t);
        t.Steps(30);
        Assert.True(animator.CurrentStateInfo.NormalizedTime > 0.4f);

        animator.SetTrigger("replay");
        t.Step();

        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        // The "*" transition went from Idle to Idle and started the time again, so no more than
        // the one step has been played.
        Assert.True(animator.CurrentStateInfo.NormalizedTime < 0.05f);
        Assert.False(animator.IsTriggerSet("replay"));
    }

    [Fact]
    public void Rebind_restores_the_default_pose_state_and_parameters()
    {
        using var t = new TestWorld();
        var (animator, arm) = AnimatorFixture.Model(t);
        animator.SetInteger("State", 1);
        animator.SetTrigger("ChangeState");
        // Level stays below 2 here, since a higher value would open the way from Idle to Done.
        animator.SetFloat("Level", 1.5f);
        t.Steps(30);
        Assert.Equal("Up", animator.CurrentStateInfo.Name);
        Assert.True(arm.LocalPosition.Y > 1.5f);
        animator.SetTrigger("replay");
        animator.ResetTrigger("replay");
        // No step runs between this and Rebind, so Open has no chance to cause a transition and
        // only the parameter's reset is tested.
        animator.SetBool("Open", true);

        animator.Rebind();
        // Disabled, the animator leaves the restored pose alone. Running, it would play Rest in
        // these steps and lift the arm from 0.5 to 1.
        animator.Enabled = false;
        t.Steps(5);

        Assert.Equal(new Vector3(0, 0.5f, 0), arm.LocalPosition);
        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        Assert.Equal(0f, animator.CurrentStateInfo.NormalizedTime);
        Assert.Equal(0, animator.GetInteger("State"));
        Assert.Equal(0.5f, animator.GetFloat("Level"));
        Assert.False(animator.GetBool("Open"));
        Assert.False(animator.IsTriggerSet("ChangeState"));
    }

    [Fact]
    public void A_disabled_animator_is_frozen_in_place_and_continues_from_there()
    {
        using var t = new TestWorld();
        var (animator, arm) = AnimatorFixture.Model(t);
        animator.Play("Up");
        t.Steps(30);
        var pose = arm.LocalPosition;
        float time = animator.CurrentStateInfo.NormalizedTime;

        animator.Enabled = false;
        // State alone fulfils no transition, so after enabling again the animator goes on raising
        // the arm from the frozen pose.
        animator.SetInteger("State", 2);
        t.Steps(30);
        Assert.Equal(pose, arm.LocalPosition);
        Assert.Equal(time, animator.CurrentStateInfo.NormalizedTime);

        animator.Enabled = true;
        t.Step();
        Assert.True(arm.LocalPosition.Y > pose.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_shown_again_after_being_hidden_starts_over_unless_asked_to_keep_its_state(bool keep)
    {
        using var t = new TestWorld();
        var (animator, arm) = AnimatorFixture.Model(t);
        animator.KeepStateWhenDeactivated = keep;
        animator.SetInteger("State", 1);
        animator.SetTrigger("ChangeState");
        t.Steps(30);
        var pose = arm.LocalPosition;

        animator.SceneObject.SetActive(false);
        t.Steps(5);
        animator.SceneObject.SetActive(true);

        // There is no step after the object is shown again, so hiding and showing must do the
        // reset by themselves. Without keep the arm is back at 0.5 and not yet at the 1 that Rest
        // would give; with keep, state, pose and parameter are as they were before hiding.
        Assert.Equal(keep ? "Up" : "Idle", animator.CurrentStateInfo.Name);
        Assert.Equal(keep ? pose : new Vector3(0, 0.5f, 0), arm.LocalPosition);
        Assert.Equal(keep ? 1 : 0, animator.GetInteger("State"));
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time()
    {
        using var t = new TestWorld();
        var (animator, arm) = AnimatorFixture.Model(t);

        animator.Play("Up", 0.5f);
        // A step of zero seconds applies the pose without moving time on: halfway through Raise
        // the arm is at 1 + 0.5 × (3 - 1) = 2.
        t.Step(0f);

        Assert.Equal(2f, arm.LocalPosition.Y, 4);
        Assert.Equal("Up", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void Speed_scales_time_and_a_looping_clip_wraps()
    {
        using var t = new TestWorld();
        var (animator, arm) = AnimatorFixture.Model(t);
        // With Open false the transition from Waving to Idle would fire on the first step.
        animator.SetBool("Open", true);
        animator.Play("Waving");
        animator.Speed = 2f;

        t.Steps(9, 1f / 12f); // 0.75 s at double speed: three passes of 0.5 s

        Assert.Equal("Waving", animator.CurrentStateInfo.Name);
        Assert.Equal(3f, animator.CurrentStateInfo.NormalizedTime, 3);
        // At exactly three whole passes the pose is expected to be the last key's 40 degrees, not
        // the 0 that the next pass begins with.
        Assert.Equal(40f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_change_nothing()
    {
        using var t = new TestWorld();
        var (animator, _) = AnimatorFixture.Model(t);

        animator.SetTrigger("Nope");
        animator.SetTrigger("Nope");
        // State is an int, so this call is refused: the value stays 0 and the warning names both
        // types.
        animator.SetBool("State", true);
        animator.Play("Nowhere");
        t.Step();

        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        Assert.Equal(0, animator.GetInteger("State"));
        // The list follows the order of the calls, and the second SetTrigger with the same unknown
        // name adds nothing to it.
        Assert.Equal(
            ["Animator on 'Model': parameter 'Nope' does not exist",
             "Animator on 'Model': parameter 'State' is a Int, not a Bool",
             "Animator on 'Model': state 'Nowhere' does not exist"],
            t.LogLines(Hornbill.Engine.Logging.LogLevel.Warning));
    }

    /// <summary>
    /// Carries out the actions from left to right, so a case can set values before or after a step.
    /// Words are split at single spaces, so a name cannot contain one. An unknown verb throws,
    /// which makes a mistyped case fail instead of passing with an action left out.
    /// </summary>
    private static void Run(TestWorld t, Animator animator, string actions)
    {
        foreach (var raw in actions.Split(';'))
        {
            var p = raw.Trim().Split(' ');
            switch (p[0])
            {
                case "trigger": animator.SetTrigger(p[1]); break;
                case "int": animator.SetInteger(p[1], int.Parse(p[2])); break;
                case "bool": animator.SetBool(p[1], bool.Parse(p[2])); break;
                // The invariant culture keeps "2.5" from being read differently on a machine that
                // writes decimals with a comma.
                case "float": animator.SetFloat(p[1], float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "play": animator.Play(p[1]); break;
                case "step": t.Steps(int.Parse(p[1])); break;
                default: throw new ArgumentException(raw);
            }
        }
    }
}
