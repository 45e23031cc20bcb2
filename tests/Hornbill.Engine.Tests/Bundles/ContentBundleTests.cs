/*
 * Drives a bundle's asynchronous load path inside a stepped test world. One test runs open, load,
 * instantiate and unload from a routine on a behaviour, then checks the progress values and the
 * references and data of three copies, one of them made after the unload. The other test uses a
 * loader that blocks in Decode until a gate opens, so that progress can be seen in the middle of a
 * load and the threads of the two decode stages compared.
 */
using System.Collections;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Tests.Serialization;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Bundles;

public class ContentBundleTests
{
    /// <summary>Loads a bundle the way a page's content manager does: open, load the template, make it, unload.</summary>
    private sealed class Loader : Behaviour
    {
        public string path = "";
        public readonly List<float> OpenProgress = [];
        public readonly List<float> LoadProgress = [];
        public SceneObject? First, Second, AfterUnload;
        public ContentBundle? Bundle;
        public string? Error;
        public bool Finished;

        public override void Start() => StartRoutine(Load());

        private IEnumerator Load()
        {
            var open = ContentBundle.OpenAsync(path);
            // Progress is sampled once per pass and once more after the loop, so the list is never
            // empty and ends with the completed value, even if the open is done at the first
            // check.
            while (!open.IsDone) { OpenProgress.Add(open.Progress); yield return null; }
            OpenProgress.Add(open.Progress);
            // Error is set together with Finished, so a failed open ends the test's wait at once
            // and shows its message instead of a timeout.
            if (open.Bundle is null) { Error = open.Error; Finished = true; yield break; }
            Bundle = open.Bundle;
            var load = Bundle.LoadAssetAsync(BundleFixtures.TemplateName);
            while (!load.IsDone) { LoadProgress.Add(load.Progress); yield return null; }
            LoadProgress.Add(load.Progress);
            if (load.Asset is not ContentTemplate template) { Error = load.Error; Finished = true; yield break; }
            // The first copy goes under this object and the second becomes a root, which covers
            // both forms of Instantiate.
            First = World.Instantiate(template, Transform);
            Second = World.Instantiate(template);
            Bundle.Unload();
            // The template has to keep working without its bundle, so a third copy is made after
            // Unload and checked like the others.
            AfterUnload = template.Instantiate(World);
            Finished = true;
        }
    }

    [Fact]
    public void A_bundle_opens_with_progress_and_its_template_makes_copies_with_their_own_references_that_outlive_unload()
    {
        using var t = new TestWorld();
        string path = BundleFixtures.Save(t, BundleFixtures.Sample(t));
        var loader = t.Add<Loader>("Page");
        // Must be set before the world steps, as the routine reads it when it starts.
        loader.path = path;

        t.StepUntilReal(() => loader.Finished, what: "bundle load");
        t.Step();

        Assert.Null(loader.Error);
        Assert.True(loader.Bundle!.IsUnloaded);
        Assert.Equal(1f, loader.OpenProgress[^1]);
        Assert.Equal(1f, loader.LoadProgress[^1]);
        Assert.All([.. loader.OpenProgress, .. loader.LoadProgress], p => Assert.InRange(p, 0f, 1f));
        // Comparing the list with its sorted self proves that progress never went back.
        Assert.Equal(loader.OpenProgress.Order(), loader.OpenProgress);
        Assert.Throws<InvalidOperationException>(() => loader.Bundle.LoadAssetAsync(BundleFixtures.TemplateName));
        Assert.Same(loader.Transform, loader.First!.Transform.Parent);
        Assert.Null(loader.Second!.Transform.Parent);
        AssertReferencesInside(loader.First);
        AssertReferencesInside(loader.Second);
        AssertReferencesInside(loader.AfterUnload!);
        var a = loader.First.GetComponent<SerialProbe>()!;
        var b = loader.Second.GetComponent<SerialProbe>()!;
        // Copies share the loaded texture, but arrays, lists and nested entries must be separate,
        // or a change to one copy would show in the other.
        Assert.Same(a.texture, b.texture);
        Assert.Equal([3, 1, 4], b.numbers);
        Assert.NotSame(a.numbers, b.numbers);
        Assert.NotSame(a.words, b.words);
        Assert.NotSame(a.entries[0], b.entries[0]);
        // The loaded texture is named after its path in the bundle, not "wood", the name the
        // fixture gave its source texture.
        Assert.Equal(BundleFixtures.TexturePath, a.texture!.Name);
        Assert.Equal((3, 2), (a.texture.Width, a.texture.Height));
        Assert.Equal([7, 7, 7], a.notes!.Bytes);
        Assert.False(a.texture.IsDestroyed);
        Assert.Contains("Awake Cell count=-7 link=Slot", t.World.GetService<HookNotes>()!.Lines);
    }

    /// <summary>Every object and component reference of the copy, events included, points inside the copy.</summary>
    private static void AssertReferencesInside(SceneObject root)
    {
        var p = root.GetComponent<SerialProbe>()!;
        var slots = root.Transform.Children.Where(c => c.Name == "Slot").ToArray();
        // The sample has more than one child called "Slot" and the references aim at the second,
        // so resolving by name to the first match would fail here.
        Assert.Same(slots[1].SceneObject, p.target);
        Assert.Same(slots[1].SceneObject.GetComponents<SerialLink>()[1], p.link);
        Assert.Same(root.Transform.Find("Panel"), p.anchor);
        var targets = p.onTap.Persistent.Concat(p.onValue.Persistent).Select(c => c.Target).ToArray();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.Equal(6, targets.Length);
        Assert.All(targets, c => Assert.True(c.Transform.IsChildOf(root.Transform)));
        Assert.Same(slots[1].SceneObject, p.onTap.Persistent[3].Argument);
    }

    [Fact]
    public void Loading_progress_is_seen_while_assets_decode_and_completion_lands_on_the_main_thread()
    {
        SerialTypes.Ensure();
        using var t = new TestWorld();
        using var gate = new ManualResetEventSlim();
        var loaders = new AssetLoaders();
        loaders.AddFrom(typeof(AssetLoaders).Assembly);
        var gated = loaders.Register(new GatedLoader(gate));
        var bytes = new ContentBundleWriter()
            .AddAsset("b.gated", [2])
            .AddTemplateJson("T", """
                { "format": 1, "objects": [ { "name": "T", "components": [ { "type": "SerialProbe", "fields": { "notes": { "asset": "b.gated" } } } ] } ] }
                """u8.ToArray())
            .ToBytes();
        // The template refers to b.gated, so loading "T" has to decode that asset with the loader
        // registered here.
        var bundle = ContentBundle.Open(bytes, "gated.pack3d", loaders: loaders);

        var load = bundle.LoadAssetAsync("T");
        t.StepUntilReal(() => load.Progress >= 0.2f, what: "template read");
        // Extra steps with the gate still closed: the load must stay unfinished however often the
        // world steps.
        t.Steps(3);

        Assert.False(load.IsDone);
        Assert.InRange(load.Progress, 0.2f, 0.99f);
        gate.Set();
        t.StepUntilReal(() => load.IsDone, what: "decode");
        Assert.Null(load.Error);
        Assert.Equal(1f, load.Progress);
        // The test's own thread steps the world and so stands for the main thread. Decode must run
        // elsewhere and its callback must run here.
        Assert.NotEqual(Environment.CurrentManagedThreadId, gated.DecodedOn);
        Assert.Equal(Environment.CurrentManagedThreadId, gated.FinishedOn);
        var copy = ((ContentTemplate)load.Asset!).Instantiate(t.World);
        Assert.Equal([2], copy.GetComponent<SerialProbe>()!.notes!.Bytes);
    }

    private sealed class GatedLoader(ManualResetEventSlim gate) : IAssetLoader
    {
        public int DecodedOn, FinishedOn;
        public string Kind => "gated";
        public IReadOnlyList<string> Extensions { get; } = [".gated"];

        public DecodedAsset Decode(AssetInput input)
        {
            DecodedOn = Environment.CurrentManagedThreadId;
            // The wait has a time limit, so a test that fails before opening the gate does not
            // block this thread forever.
            gate.Wait(TimeSpan.FromSeconds(20));
            // Copied during Decode, so the later callback does not touch the input.
            var bytes = input.Bytes.ToArray();
            return DecodedAsset.OnMainThread(() =>
            {
                FinishedOn = Environment.CurrentManagedThreadId;
                return new TextAsset(bytes);
            });
        }
    }
}
