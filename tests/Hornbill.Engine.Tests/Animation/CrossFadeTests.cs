/*
 * Checks how an Animator blends two states over a timed transition, and how Play cuts such a blend
 * short. Both tests build the same small model from the JSON controller, step a TestWorld, and
 * read the blended pose from the child transforms. State A drives both children and state B only
 * one, which shows what happens to a property the target state leaves alone.
 */
using System.Numerics;
using System.Text;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Animation;

public class CrossFadeTests
{
    private const string Controller = """
    {
      "parameters": [ { "name": "go", "type": "trigger" } ],
      "clips": [
        { "name": "Low", "curves": [
          { "path": "Arm", "property": "localPosition", "keys": [ { "time": 0, "value": [0, 0, 0] } ] },
          { "path": "Lid", "property": "localEulerAngles", "keys": [ { "time": 0, "value": [0, 0, 90] } ] } ] },
        { "name": "High", "curves": [
          { "path": "Arm", "property": "localPosition", "keys": [ { "time": 0, "value": [0, 2, 0] } ] } ] }
      ],
      "states": [ { "name": "A", "clip": "Low" }, { "name": "B", "clip": "High" } ],
      "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "go" } ], "duration": 0.5 } ]
    }
    """;

    /// <summary>
    /// The child names must match the curve paths "Arm" and "Lid", which are relative to the object
    /// holding the Animator.
    /// </summary>
    private static (Animator Animator, Transform Arm, Transform Lid) Model(TestWorld t)
    {
        var root = t.Create("Model");
        var arm = t.Create("Arm", root).Transform;
        var lid = t.Create("Lid", root).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Read(Encoding.UTF8.GetBytes(Controller), "fade.controller");
        return (animator, arm, lid);
    }

    [Fact]
    public void A_timed_transition_fades_the_pose_and_then_holds_the_target()
    {
        using var t = new TestWorld();
        var (animator, arm, lid) = Model(t);
        t.Steps(5);
        Assert.Equal(90f, lid.LocalEulerAngles.Z, 2);

        animator.SetTrigger("go");
        // Fifteen steps reach the middle of the 0.5 s fade: the arm is halfway from 0 to 2, and
        // the lid halfway from 90 degrees to its unrotated default.
        t.Steps(15);

        Assert.True(animator.IsInTransition);
        // The target already counts as the current state while the fade is still running.
        Assert.Equal("B", animator.CurrentStateInfo.Name);
        Assert.Equal(1f, arm.LocalPosition.Y, 2);
        // the lid only the source drives turns back towards its default
        Assert.Equal(45f, lid.LocalEulerAngles.Z, 1);

        // Forty-five steps in all outlast the fade, so only B's pose and the lid's default remain.
        t.Steps(30);

        Assert.False(animator.IsInTransition);
        Assert.Equal(2f, arm.LocalPosition.Y, 4);
        Assert.Equal(Quaternion.Identity, lid.LocalRotation);
    }

    [Fact]
    public void Play_during_a_fade_ends_it_at_once()
    {
        using var t = new TestWorld();
        var (animator, arm, _) = Model(t);
        t.Step();
        animator.SetTrigger("go");
        t.Steps(10);

        animator.Play("A");
        t.Step();

        Assert.False(animator.IsInTransition);
        // The arm had begun moving towards 2; exactly 0 after one step means A is applied in full,
        // not blended back in.
        Assert.Equal(0f, arm.LocalPosition.Y, 4);
    }
}
