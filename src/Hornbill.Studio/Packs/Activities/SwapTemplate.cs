using System.Numerics;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Studio.Scenes;
using static Hornbill.Studio.Packs.Activities.AnimationSketch;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>
/// The three states of matter in one box of particles, swapped by the content's own buttons: each button shows its
/// state and makes that state's animation the one the play, pause and stop buttons drive.
/// </summary>
internal static class SwapTemplate
{
    private static readonly (string Name, string Caption, string Colour)[] States =
        [("Solid", "Solid · ของแข็ง", "#1E88E5"), ("Liquid", "Liquid · ของเหลว", "#00ACC1"), ("Gas", "Gas · แก๊ส", "#FF7043")];

    public static SceneObject Build(Template t, byte[]? narrationWav)
    {
        var controller = t.Root<InteractiveMultipleMediaForSwap>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;
        t.Part(root.Transform, "Floor", PrimitiveType.Cube, "#B0BEC5", new(0, 0.001f, 0), new(0.11f, 0.002f, 0.08f));
        foreach (var (x, z, sx, sz) in new[] { (-0.055f, 0f, 0.003f, 0.08f), (0.055f, 0f, 0.003f, 0.08f), (0f, -0.04f, 0.11f, 0.003f), (0f, 0.04f, 0.11f, 0.003f) })
            t.Part(root.Transform, "Wall", PrimitiveType.Cube, "#90A4AE", new(x, 0.012f, z), new(sx, 0.024f, sz));

        var stages = new List<(SceneObject Stage, Animator Anim)>();
        for (int k = 0; k < States.Length; k++)
        {
            var stage = t.Group(States[k].Name, root.Transform, new Vector3(0, 0.008f, 0));
            var curves = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                var home = new Vector3(-0.03f + i % 4 * 0.02f, 0, -0.02f + i / 4 * 0.02f);
                t.Part(stage.Transform, "P" + i, PrimitiveType.Sphere, States[k].Colour, home, new(0.014f, 0.014f, 0.014f));
                curves.Add(Motion(k, i, home));
            }
            var anim = t.Animate(stage, new AnimationSketch("Move").State("Move", 4, loop: true, curves), controller);
            stage.SetActive(k == 0);
            stages.Add((stage, anim));
        }
        controller._anim = stages[0].Anim;
        if (narrationWav is not null)
        {
            controller.isSplitSound = true;
            controller.mediaSound = t.Assets.Audio("audio/narration.wav", narrationWav);
            controller.audioSource = root.AddComponent<Engine.Audio.AudioSource>();
        }

        var canvas = t.Overlay(root, "StateButtons");
        var bar = t.Ui.Rect(canvas, "Bar", new(0.5f, 1), new(0, -110), new(620, 64));
        t.Ui.Panel(bar, Palette.Shade);
        var steps = root.AddComponent<App.Classroom.PresenterSteps>();
        var stateButtons = new List<Engine.UI.Selectable>();
        for (int k = 0; k < States.Length; k++)
        {
            var choice = stages[k].Stage.AddComponent<MediaChoice>();
            choice.controller = controller;
            choice.anim = stages[k].Anim;
            choice.show = stages[k].Stage;
            choice.hide = [.. stages.Where((_, j) => j != k).Select(s => s.Stage)];
            stateButtons.Add(t.Ui.Button(bar, "Btn" + States[k].Name, States[k].Caption, new(0.5f, 0.5f), new((k - 1) * 202, 0), new(192, 52), choice, nameof(MediaChoice.Choose),
                colour: Palette.Hex(States[k].Colour), textSize: Palette.Small));
        }
        steps.steps = [.. stateButtons];
        return root;
    }

    /// <summary>Particle <paramref name="i"/>'s motion in state <paramref name="state"/>: shaking in place, sliding over the floor, or flying through the box.</summary>
    private static string Motion(int state, int i, Vector3 home)
    {
        float phase = i * 0.37f;
        // nine keys round one turn, the last equal to the first, so the loop has no seam
        var keys = Enumerable.Range(0, 9).Select(k =>
        {
            float a = k * MathF.Tau / 8;
            var p = state switch
            {
                0 => home + new Vector3(0.002f * MathF.Cos(3 * a + phase), 0, 0.002f * MathF.Sin(3 * a + phase)),
                1 => home + new Vector3(0.012f * MathF.Cos(a + phase), 0, 0.01f * MathF.Sin(a + phase)),
                // whole turns only (1 to 3 per loop), each particle on its own path
                _ => new Vector3(0.04f * MathF.Sin((1 + i % 3) * a + i * 1.7f), 0.016f + 0.012f * MathF.Sin(2 * a + phase), 0.028f * MathF.Cos((1 + (i + 1) % 2) * a + i * 2.3f)),
            };
            return (k * 0.5f, V(p.X, p.Y, p.Z));
        }).ToArray();
        return Curve("P" + i, "localPosition", keys);
    }
}
