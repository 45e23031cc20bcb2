/*
 * Checks animation clips from three sides: evaluating a curve at a given time, playing a clip on a
 * small object tree, and reading clip and controller JSON. The curve tests build a ClipCurve
 * directly, while the playback test goes from JSON through AnimationClipReader and a controller
 * made from the clip to an Animator stepped by a TestWorld. The other tests hand short JSON texts
 * to the two readers and check the error text or the objects that come back.
 */
using System.Numerics;
using System.Text;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// X runs from 0 at time 0 to 10 at time 1, and times outside the keys hold the nearest key's
    /// value. Smooth eases as 3t² - 2t³: at 0.1 that is 0.03 - 0.002 = 0.028, so X is 0.28 where
    /// Linear would give 1.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Step, 0.5f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Smooth, 0.1f, 0.28f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 2f, 10f)]
    public void Curves_interpolate_between_keys(KeyInterpolation interpolation, float time, float expected)
    {
        var curve = new ClipCurve("", AnimatedProperty.LocalPosition, [new(0f, Vector4.Zero), new(1f, new Vector4(10, 0, 0, 0))], interpolation);

        Assert.Equal(expected, curve.Evaluate(time).X, 2);
    }

    [Fact]
    public void Smooth_curves_pass_through_middle_keys_without_a_kink()
    {
        var curve = new ClipCurve("", AnimatedProperty.LocalPosition,
            [new(0f, Vector4.Zero), new(1f, new Vector4(1, 0, 0, 0)), new(2f, new Vector4(2, 0, 0, 0))], KeyInterpolation.Smooth);

        float before = curve.Evaluate(0.99f).X, at = curve.Evaluate(1f).X, after = curve.Evaluate(1.01f).X;

        Assert.Equal(1f, at, 4);
        // The samples lie 0.01 s either side of the key, so equal differences mean the slope does
        // not jump there.
        Assert.Equal(after - at, at - before, 3);
    }

    [Fact]
    public void A_clip_drives_active_flags_and_renderer_colours_of_child_paths_and_rebind_undoes_them()
    {
        using var t = new TestWorld();
        var root = t.Create("Content");
        var star = t.Create("Star", t.Create("Panel", root));
        var body = t.Create("Body", root).AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material { Color = Color.White };
        // Three edge cases sit in this clip: the first colour has no alpha and must still equal
        // Color.Red, the two colour keys differ in length, and the last path matches no object,
        // which must not stop the other curves.
        var clip = AnimationClipReader.Read(Encoding.UTF8.GetBytes("""
            { "name": "Show", "curves": [
              { "path": "Panel/Star", "property": "active", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 1 } ] },
              { "path": "Body", "property": "color", "keys": [ { "time": 0, "value": [1, 0, 0] }, { "time": 1, "value": [0, 0, 1, 0.5] } ] },
              { "path": "Missing/Child", "property": "localScale", "keys": [ { "time": 0, "value": [2, 2, 2] } ] } ] }
            """), "show.clip.json");
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips("c", [clip]);

        // A zero-length step applies the pose at time 0 without moving the clip on.
        t.Step(0f);
        Assert.False(star.ActiveSelf);
        Assert.Equal(Color.Red, body.EffectiveColor);
        // Seventy steps run past the last key at 1 s, so both curves must hold their final values
        // instead of starting again.
        t.Steps(70);
        Assert.True(star.ActiveSelf);
        Assert.Equal(new Color(0, 0, 1, 0.5f), body.EffectiveColor);
        // The colour goes into an override on the renderer; writing it to the shared material
        // would recolour every renderer that uses it.
        Assert.Equal(Color.White, body.SharedMaterial.Color);

        animator.Rebind();

        Assert.True(star.ActiveSelf);
        Assert.Null(body.ColorOverride);
    }

    [Theory]
    [InlineData("""{ "curves": [ { "path": "A", "property": "wobble", "keys": [ { "time": 0, "value": 1 } ] } ] }""", "bad.json: clip.curves[0].property: unknown property 'wobble'")]
    [InlineData("""{ "curves": [ { "path": "A", "property": "active", "keys": [] } ] }""", "bad.json: clip.curves[0].keys: a curve needs at least one key")]
    [InlineData("""{ "curves": [ { "property": "active", "keys": [ { "time": -1, "value": 1 } ] } ] }""", "bad.json: clip.curves[0].keys[0].time:")]
    [InlineData("""{ "events": [ { "time": 1, "function": "F", "int": 1.5 } ] }""", "bad.json: clip.events[0].int: expected a whole number")]
    [InlineData("""{ "curves": """, "bad.json: not valid JSON")]
    public void Bad_clip_files_fail_with_the_file_and_the_place(string json, string message)
    {
        // The expected text is a prefix, so each case fixes the file name and the JSON path with
        // its index, while wording after the prefix may change.
        var e = Assert.Throws<FormatException>(() => AnimationClipReader.Read(Encoding.UTF8.GetBytes(json), "bad.json"));

        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" } ] }""", "a transition goes to unknown state 'B'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "conditions": [ { "parameter": "Go" } ] } ] }""", "a transition tests unknown parameter 'Go'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "nowhere.clip.json" } ] }""", "controller.states[0].clip: no clip 'nowhere.clip.json'")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "vector" } ] }""", "controller.parameters[0].type: unknown parameter type 'vector'")]
    public void Bad_controller_files_fail_with_a_clear_message(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorControllerReader.Read(Encoding.UTF8.GetBytes(json), "bad.controller.json"));

        Assert.Contains(message, e.Message);
        // The file name is checked apart from the message because the transition errors are
        // matched without a JSON path in between.
        Assert.StartsWith("bad.controller.json: ", e.Message);
    }

    [Fact]
    public void A_controller_finds_clips_it_does_not_hold_through_the_resolver()
    {
        var clip = new AnimationClip("Spin", []);

        // The controller has no clips of its own, so the state's clip string goes to the resolver
        // as written. Returning null for other paths makes a changed path fail here.
        var controller = AnimatorControllerReader.Read(Encoding.UTF8.GetBytes("""{ "states": [ { "name": "A", "clip": "clips/spin.json" } ] }"""),
            "c.json", path => path == "clips/spin.json" ? clip : null);

        Assert.Same(clip, controller.States[0].Clip);
        // The JSON names no default state, so the only state listed becomes the default.
        Assert.Equal("A", controller.DefaultState);
    }
}
