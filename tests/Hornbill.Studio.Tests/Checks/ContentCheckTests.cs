/*
 * Builds the biology volume into a temporary folder and runs ContentCheck on the result, once
 * untouched and once after damaging three pages. The checks run with rateTargets off.
 */
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Studio.Checks;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Checks;

public class ContentCheckTests
{
    /// <summary>
    /// Reads the repository's own content, so these tests depend on that volume and its page names.
    /// </summary>
    private static VolumeSource Biology() => VolumeSource.LoadAll(RepositoryPaths.Content).First(v => v.Id == "biology");

    [Fact]
    public void A_freshly_built_pack_passes()
    {
        var volume = Biology();
        string output = RepositoryPaths.NewTempFolder();
        PackBuilder.Build(volume, output);

        Assert.Empty(ContentCheck.Run(volume, output, rateTargets: false));
    }

    [Fact]
    public void Missing_media_controller_missing_video_and_missing_bundle_are_errors_that_name_the_page()
    {
        var volume = Biology();
        string output = RepositoryPaths.NewTempFolder();
        PackBuilder.Build(volume, output);
        // Must follow the folder layout PackBuilder writes, or the damage below would miss the
        // built files.
        string pack = Path.Combine(output, "streaming", "packs", "Biology", "AR_Biology");
        // Replaces a good bundle with one holding a bare object. The file is present, so what the
        // check has to notice is the media controller absent from its content.
        using (var t = new TestWorld())
            new ContentBundleWriter().AddTemplate("bio_cell", new SceneObject(t.World, "bio_cell")).Save(Path.Combine(pack, "bio_cell", "bio_cell_Android.pack3d"));
        File.Delete(Path.Combine(pack, "bio_plant", "VDO", "photosynthesis.mp4"));
        File.Delete(Path.Combine(pack, "bio_heart", "bio_heart_Android.pack3d"));

        var findings = ContentCheck.Run(volume, output, rateTargets: false);

        Assert.All(findings, f => Assert.Equal(Severity.Error, f.Severity));
        Assert.Contains(findings, f => f.Where == "biology/bio_cell" && f.Problem.Contains("media controller"));
        Assert.Contains(findings, f => f.Where == "biology/bio_plant" && f.Problem.Contains("photosynthesis.mp4"));
        Assert.Contains(findings, f => f.Where == "biology/bio_heart" && f.Problem.Contains("missing"));
        // Three faults, three findings: one fault must not cause further reports, which the
        // Contains checks alone would let through.
        Assert.Equal(3, findings.Count);
    }
}
