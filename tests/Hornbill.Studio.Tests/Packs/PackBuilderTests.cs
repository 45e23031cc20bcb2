/*
 * Builds the astronomy volume into a temp folder, checks the file layout, then opens three of its
 * Android bundles in a test world and checks that the references between components survived the
 * round trip. The theory needs no bundle file: it builds a page straight into the world and lets
 * its animator run. Both paths register the app's components first.
 */
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Video;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Packs;

public class PackBuilderTests
{
    [Fact]
    public void A_volume_pack_lands_in_the_server_layout_and_each_bundle_loads_into_working_content()
    {
        var volume = VolumeSource.LoadAll(RepositoryPaths.Content).First(v => v.Id == "astronomy");
        string output = RepositoryPaths.NewTempFolder();

        PackBuilder.Build(volume, output);

        // The layout is spelled out here rather than taken from the builder, so a changed folder
        // name fails this test.
        string pack = Path.Combine(output, "streaming", "packs", "Astronomy", "AR_Astronomy");
        foreach (var page in volume.Pages)
            foreach (var suffix in PackBuilder.PlatformSuffixes)
                Assert.True(File.Exists(Path.Combine(pack, page.Name, page.Name + suffix + ".pack3d")), page.Name + suffix);
        // Length throws when the file is missing, so this checks presence as well as a size above
        // 1000 bytes.
        Assert.True(new FileInfo(Path.Combine(pack, "astro_moon", "VDO", "moonphases.mp4")).Length > 1000);

        using var t = new TestWorld();
        var solar = Instantiate(t, Path.Combine(pack, "astro_solar", "astro_solar_Android.pack3d"), "astro_solar");
        var model = solar.GetComponent<InteractiveModel>()!;
        Assert.NotNull(model._anim);
        Assert.Null(model.media);
        Assert.NotNull(model._anim!.Controller);
        Assert.NotEmpty(solar.GetComponentsInChildren<MeshRenderer>());

        var moon = Instantiate(t, Path.Combine(pack, "astro_moon", "astro_moon_Android.pack3d"), "astro_moon");
        var video = moon.GetComponent<InteractiveModel>()!.media;
        Assert.NotNull(video);
        Assert.EndsWith("/moonphases.mp4", video!.Url);
        // Same, not Equal: the surface must show the very player that the model controls.
        Assert.Same(video, moon.GetComponentInChildren<VideoSurface>()!.Player);

        var rocket = Instantiate(t, Path.Combine(pack, "astro_rocket", "astro_rocket_Android.pack3d"), "astro_rocket");
        var narrated = rocket.GetComponent<InteractiveModel>()!;
        Assert.True(narrated.isSplitSound);
        Assert.True(narrated.mediaSound!.Length > 1);
        Assert.Same(rocket.GetComponent<Engine.Audio.AudioSource>(), narrated.audioSource);
    }

    /// <summary>
    /// The bundle is unloaded before the content is returned, so the caller's checks run on content
    /// that must live without its bundle.
    /// </summary>
    private static Engine.Core.SceneObject Instantiate(TestWorld t, string path, string template)
    {
        App.AppComponents.Register();
        var bundle = ContentBundle.Open(path);
        var content = bundle.Instantiate(t.World, template);
        bundle.Unload();
        return content;
    }

    [Theory]
    [InlineData("gears", "Model/Driver")]
    [InlineData("atom", "Model/Shell")]
    [InlineData("cell", "Model")]
    [InlineData("butterfly", "Model/LeftWing")]
    public void Each_model_animation_turns_a_part_of_its_model(string model, string path)
    {
        App.AppComponents.Register();
        using var t = new TestWorld();
        var page = new PageSource { Name = "p_" + model, Title = "t", Diagram = model, Content = new ContentSource { Kind = "model", Model = model } };
        var root = PageTemplate.Build(t.World, new BundleAssets(new ContentBundleWriter()), page, narrationWav: null);
        var part = root.Transform.Find(path)!;
        // Read before the animator is enabled, so it holds the rest pose.
        var before = part.LocalRotation;
        var animator = root.GetComponent<Animator>()!;
        animator.Enabled = true;

        t.Advance(0.3f);

        Assert.Equal("Show", animator.CurrentStateInfo.Name);
        // The dot product of two unit quaternions is the cosine of half the angle between them:
        // 0.9999 means about 0.8 degrees, so the part must have turned by more than about 1.6
        // degrees.
        Assert.True(System.Numerics.Quaternion.Dot(before, part.LocalRotation) < 0.9999f, $"{path} did not turn");
    }
}
