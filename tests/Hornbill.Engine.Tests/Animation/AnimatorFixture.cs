/*
 * Builds the model and controller that the animator tests act on. Read parses the JSON into a new
 * controller on each call, and Model uses it unless the test passes its own. The numbers in the
 * JSON and the arm's starting height are what the tests' expected poses are worked out from, so
 * changing one means checking those tests.
 */
using System.Numerics;
using System.Text;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Animation;

/// <summary>A model with an animated child "Arm" and a controller read from JSON.</summary>
internal static class AnimatorFixture
{
    /// <summary>
    /// Idle is where the machine starts. Rest holds the arm at height 1, Raise lifts it from 1 to 3
    /// in one second, and Wave turns it to 40 degrees in half a second. The "*" transition leaves
    /// from whichever state is current, Idle included. Up has no condition to leave by, only its
    /// exit time of one full pass, and Done has no clip.
    /// </summary>
    public const string Controller = """
    {
      "name": "Lesson",
      "parameters": [
        { "name": "State", "type": "int" },
        { "name": "ChangeState", "type": "trigger" },
        { "name": "replay", "type": "trigger" },
        { "name": "Open", "type": "bool" },
        { "name": "Level", "type": "float", "default": 0.5 }
      ],
      "clips": [
        { "name": "Rest", "loop": true, "curves": [
          { "path": "Arm", "property": "localPosition", "keys": [ { "time": 0, "value": [0, 1, 0] }, { "time": 1, "value": [0, 1, 0] } ] } ] },
        { "name": "Raise", "curves": [
          { "path": "Arm", "property": "localPosition", "keys": [ { "time": 0, "value": [0, 1, 0] }, { "time": 1, "value": [0, 3, 0] } ] } ] },
        { "name": "Wave", "loop": true, "curves": [
          { "path": "Arm", "property": "localEulerAngles", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 0, 40] } ] } ] }
      ],
      "states": [
        { "name": "Idle", "clip": "Rest" },
        { "name": "Up", "clip": "Raise" },
        { "name": "Waving", "clip": "Wave" },
        { "name": "Done" }
      ],
      "transitions": [
        { "from": "*", "to": "Idle", "conditions": [ { "parameter": "replay" } ] },
        { "from": "Idle", "to": "Up", "conditions": [ { "parameter": "ChangeState" }, { "parameter": "State", "mode": "equals", "value": 1 } ] },
        { "from": "Idle", "to": "Waving", "conditions": [ { "parameter": "ChangeState" }, { "parameter": "State", "mode": "equals", "value": 2 } ] },
        { "from": "Idle", "to": "Waving", "conditions": [ { "parameter": "Open" } ] },
        { "from": "Waving", "to": "Idle", "conditions": [ { "parameter": "Open", "mode": "ifNot" } ] },
        { "from": "Idle", "to": "Done", "conditions": [ { "parameter": "Level", "mode": "greater", "value": 2 } ] },
        { "from": "Up", "to": "Done", "hasExitTime": true, "exitTime": 1 }
      ]
    }
    """;

    public static AnimatorController Read(string json = Controller) =>
        AnimatorControllerReader.Read(Encoding.UTF8.GetBytes(json), "lesson.controller.json");

    public static (Animator Animator, Transform Arm) Model(TestWorld t, AnimatorController? controller = null)
    {
        var root = t.Create("Model");
        var arm = t.Create("Arm", root);
        // No clip puts the arm at 0.5, so finding it there means the default pose was restored and
        // not that Rest was played. It is set before the animator exists, so that it is the pose
        // the animator starts from.
        arm.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? Read();
        return (animator, arm.Transform);
    }
}
