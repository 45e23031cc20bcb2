/*
 * Builds a tree of 600 objects under one root, writes it with a noise PNG to a bundle in a
 * temporary folder, and times the ways of getting it back. Run drives the steps in order: MakeTree
 * and Png supply the input, OpenAndLoad times the file route, Time covers text reading and PNG
 * decoding alone, and PerCopy times both kinds of copy. The template from the first open serves
 * all the later copies, although its bundle has been unloaded by then. The table divides each time
 * by the in-memory deep copy's, so that row reads 1.
 */
using System.Diagnostics;
using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.Serialization;

namespace Hornbill.Bench.Bundles;

/// <summary>
/// A page's content load: open a bundle, load its template (read and checked), and make copies from the data,
/// against the engine's deep copy of the same tree already in memory (the baseline: what a copy costs without
/// any file). Also times writing and reading the template text on its own.
/// </summary>
public static class BundleBench
{
    private const int Objects = 600;
    private const int Copies = 40;

    /// <summary>
    /// Holds one field of each of several kinds (numbers, text, a struct, an array, links to
    /// another component, to a transform and to a texture, and an event), so that a copy has
    /// references to re-link as well as values to carry over.
    /// </summary>
    public sealed class Part : Behaviour
    {
        public int index;
        public float speed = 1.5f;
        public string label = "part";
        public Vector3 offset = new(1, 2, 3);
        public int[] steps = [1, 2, 3, 4];
        public Part? next;
        public Transform? anchor;
        public Texture2D? texture;
        public Hornbill.Engine.Events.BindableEvent onTap = new();
        /// <summary>
        /// Empty on purpose of the tree's events: MakeTree names it as the target of their stored
        /// calls.
        /// </summary>
        public void Tap() { }
    }

    public static int Run(string[] args)
    {
        ComponentTypes.Register(typeof(BundleBench).Assembly);
        string root = Path.Combine(Path.GetTempPath(), "hornbill-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World(new WorldOptions { Paths = AppPaths.UnderRoot(root), LogSinks = [new CaptureLogSink()] });
            var texture = new Texture2D(4, 4) { Name = "textures/t.png" };
            var tree = MakeTree(world, texture);
            var png = Png();
            string path = Path.Combine(root, "bench.pack3d");
            var writeWatch = Stopwatch.StartNew();
            // The 4x4 texture in memory stands for the 512x512 PNG here: passing it as the asset
            // ties the tree's references to the packed entry of the same name.
            new ContentBundleWriter().AddAsset("textures/t.png", png, asset: texture).AddTemplate("Bench", tree).Save(path);
            double writeMs = writeWatch.Elapsed.TotalMilliseconds;

            // the first open pays for compiling the readers; later ones are what each page load costs
            var (coldMs, template) = OpenAndLoad(path);
            // The minimum of 40 runs is kept, so a run slowed by a collection or another process
            // does not raise the figure.
            double warmMs = Enumerable.Range(0, 40).Min(_ => OpenAndLoad(path).Ms);
            byte[] json = SceneWriter.WriteUtf8([tree], a => a.Name, indented: false);
            double readMs = Enumerable.Range(0, 40).Min(_ => Time(() => SceneReader.Read(json, "bench.json")));
            double decodeMs = Enumerable.Range(0, 40).Min(_ => Time(() => AssetLoaders.Default.Load("t.png", png)));

            // Three untimed rounds of both kinds of copy come first, so first-use costs stay out
            // of the averages below.
            for (int i = 0; i < 3; i++) { world.Destroy(template.Instantiate(world)); world.Destroy(world.Instantiate(tree)); world.Step(0.016f); }
            double fromData = PerCopy(world, () => template.Instantiate(world));
            double deepCopy = PerCopy(world, () => world.Instantiate(tree));

            GoalVerdict.Measures("a page's content load from a bundle file (open, read, check, copy out) against a deep copy of the same tree in memory");
            var table = new Table("step", $"ms ({Objects} objects)", "ratio to deep copy");
            table.Add("deep copy of the tree in memory (baseline)", deepCopy, 1.0);
            table.Add("copy made from template data", fromData, fromData / deepCopy);
            table.Add("write the bundle (template + 512x512 PNG)", writeMs, writeMs / deepCopy);
            table.Add("open + load template and texture, first time", coldMs, coldMs / deepCopy);
            table.Add("open + load template and texture, warm", warmMs, warmMs / deepCopy);
            table.Add("  of which: read and check the template text", readMs, readMs / deepCopy);
            table.Add("  of which: decode the PNG", decodeMs, decodeMs / deepCopy);
            table.Print();
            return 0;
        }
        finally
        {
            // A failed delete must not hide the benchmark's result. A folder that was never made
            // also lands here, since DirectoryNotFoundException is an IOException.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static (double Ms, ContentTemplate Template) OpenAndLoad(string path)
    {
        var watch = Stopwatch.StartNew();
        var bundle = ContentBundle.Open(path);
        var template = bundle.LoadAsset<ContentTemplate>("Bench");
        // The time is read before Unload, so closing the bundle is not counted as part of a page
        // load.
        double ms = watch.Elapsed.TotalMilliseconds;
        bundle.Unload();
        return (ms, template);
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static SceneObject MakeTree(World world, Texture2D texture)
    {
        var root = new SceneObject(world, "Bench");
        Part? previous = null;
        var parent = root.Transform;
        for (int i = 0; i < Objects; i++)
        {
            // Every tenth object hangs from the root and the others from the object before them,
            // which gives 60 chains of ten: P0 to P9 form one, and P10 starts the next under the
            // root.
            var obj = new SceneObject(world, "P" + i, i % 10 == 0 ? root.Transform : parent);
            var part = obj.AddComponent<Part>();
            part.index = i;
            part.anchor = root.Transform;
            part.texture = texture;
            // Links run across the chains: P10 is the next of P9 and its event calls Tap on P9. P0
            // has no stored call, and the last part's next stays null.
            if (previous is not null) { previous.next = part; part.onTap.Persistent.Add(new Hornbill.Engine.Events.PersistentCall(previous, nameof(Part.Tap))); }
            previous = part;
            parent = obj.Transform;
        }
        return root;
    }

    private static double PerCopy(World world, Func<SceneObject> make)
    {
        var watch = Stopwatch.StartNew();
        // Each copy is destroyed at once, so the figure is the cost of making a copy plus the
        // Destroy call. The world's step comes after the time is read and is not counted.
        for (int i = 0; i < Copies; i++) world.Destroy(make());
        double ms = watch.Elapsed.TotalMilliseconds / Copies;
        world.Step(0.016f);
        return ms;
    }

    private static byte[] Png()
    {
        var pixels = new byte[512 * 512 * 4];
        // The fixed seed gives the same 1,048,576 bytes of noise in each run, and noise barely
        // compresses, so the decoder has a large stream to work through.
        new Random(1).NextBytes(pixels);
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, 512, 512, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
