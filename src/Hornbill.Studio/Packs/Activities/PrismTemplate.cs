/*
 * Builds the prism content: a bench, a white beam, coloured rays fanned out from the glass, and
 * one looping clip that moves rays and glass together. The loop that builds the rays also collects
 * their curves, so paths and object names match. When narration bytes are given, the controller
 * also gets two audio sources, one for the narration and one for a chord that Hum computes sample
 * by sample.
 */
using System.Numerics;
using Hornbill.App.Media;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using static Hornbill.Studio.Packs.Activities.AnimationSketch;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>
/// White light split by a glass prism into its colours, with a narration and a soft second track beside it: asking
/// for playback again while the narration runs does not start it over.
/// </summary>
internal static class PrismTemplate
{
    private static readonly string[] Rainbow = ["#F44336", "#FF9800", "#FFEB3B", "#4CAF50", "#2196F3", "#673AB7"];

    public static SceneObject Build(Template t, byte[]? narrationWav)
    {
        var controller = t.Root<InteractivePrism1>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;
        t.Part(root.Transform, "Bench", PrimitiveType.Cube, "#37474F", new(0, 0.001f, 0), new(0.15f, 0.002f, 0.08f));
        var model = t.Group("Model", root.Transform, new Vector3(0, 0.012f, 0));
        t.Part(model.Transform, "Beam", PrimitiveType.Cube, "#FFFFFF", new(-0.045f, 0, -0.008f), new(0.06f, 0.004f, 0.004f), new(0, 15, 0), ShaderKind.Unlit);
        var curves = new List<string>();
        for (int i = 0; i < Rainbow.Length; i++)
        {
            // Angles run from -12 degrees for i = 0 to 18 for i = 5.
            float turn = -12 + i * 6;
            var fan = t.Group("Ray" + i, model.Transform, new Vector3(0.012f, 0, 0));
            fan.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
            // Moved out by half its length, so the ray's inner end stays at the group's origin and
            // the X scale curve draws in the far end only.
            t.Part(fan.Transform, "Light", PrimitiveType.Cube, Rainbow[i], new(0.03f, 0, 0), new(0.06f, 0.003f, 0.003f), shader: ShaderKind.Unlit);
            // The first ray dips to 0.8 of its length halfway through the loop and each next one
            // dips less; the last has s = 1 and keeps its length.
            float s = 0.8f + 0.04f * i;
            curves.Add(Curve("Ray" + i, "localScale", (0, V(1, 1, 1)), (2, V(s, 1, 1)), (4, V(1, 1, 1))));
        }
        t.Part(model.Transform, "Glass", PrimitiveType.Cube, "#B2EBF2B0", Vector3.Zero, new(0.028f, 0.02f, 0.028f), new(0, 45, 0), ShaderKind.Transparent);
        curves.Add(Curve("Glass", "localEulerAngles", (0, V(0, 45, 0)), (2, V(0, 52, 0)), (4, V(0, 45, 0))));
        controller._anim = t.Animate(model, new AnimationSketch("Shine").State("Shine", 4, loop: true, curves), controller);

        if (narrationWav is not null)
        {
            controller.isSplitSound = true;
            controller.mediaSound = t.Assets.Audio("audio/narration.wav", narrationWav);
            controller.audioSource = root.AddComponent<AudioSource>();
            var hum = t.Group("Hum", root.Transform, Vector3.Zero).AddComponent<AudioSource>();
            hum.Clip = t.Assets.Audio("audio/hum.wav", Hum(seconds: 8));
            hum.Volume = 0.3f;
            controller.audioSource2 = hum;
        }
        return root;
    }

    /// <summary>A soft chord that fades in and out, as 16-bit mono WAV.</summary>
    private static byte[] Hum(float seconds, int rate = 22050)
    {
        int samples = (int)(seconds * rate);
        using var wav = new MemoryStream();
        // The writer is disposed before ToArray so that nothing stays unflushed; ToArray still
        // works on the closed stream.
        using (var w = new BinaryWriter(wav))
        {
            w.Write("RIFF"u8);
            // Counts the bytes after this field: 36 of header plus two per sample. For 8 seconds
            // at 22050 that is 176400 samples, so 352836.
            w.Write(36 + samples * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples * 2);
            for (int i = 0; i < samples; i++)
            {
                // The envelope is half a sine wave over the whole length: 0 at the start, 1 at 4
                // of 8 seconds, near 0 at the end, so the sound does not begin or stop with a
                // click.
                double time = i / (double)rate, envelope = Math.Sin(Math.PI * time / seconds);
                // Dividing by three keeps v within -1 to 1, so the scaled sample stays within 6000
                // and fits a short.
                double v = (Math.Sin(2 * Math.PI * 220 * time) + Math.Sin(2 * Math.PI * 277.2 * time) + Math.Sin(2 * Math.PI * 329.6 * time)) / 3;
                w.Write((short)(v * envelope * 6000));
            }
        }
        return wav.ToArray();
    }
}
