using Hornbill.App.Media;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.Serialization;
using Hornbill.Studio.PageArt;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Tracking.Quality;
using OpenCvSharp;

namespace Hornbill.Studio.Checks;

/// <summary>How serious a finding is: an error stops the app from showing the page; a warning makes it worse.</summary>
public enum Severity { Warning, Error }

public sealed record Finding(Severity Severity, string Where, string Problem);

/// <summary>
/// Checks a built volume the way the app will use it: every page's bundle opens and holds a template named like
/// the page whose root carries a media controller, its references resolve, its videos are in the pack, and its
/// page art rates at least <see cref="MinimumStars"/> stars as an image target.
/// </summary>
public static class ContentCheck
{
    public const int MinimumStars = 3;

    public static IReadOnlyList<Finding> Run(VolumeSource volume, string outputFolder, bool rateTargets = true, Action<string>? report = null)
    {
        App.AppComponents.Register();
        var findings = new List<Finding>();
        string pack = Path.Combine(outputFolder, "streaming", "packs", volume.SubjectPath, volume.FolderPath);
        string scratch = Path.Combine(Path.GetTempPath(), "hornbill-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World(new WorldOptions { Paths = AppPaths.UnderRoot(scratch), LogSinks = [new CaptureLogSink()] });
            for (int i = 0; i < volume.Pages.Count; i++)
            {
                var page = volume.Pages[i];
                string where = $"{volume.Id}/{page.Name}";
                CheckBundle(world, page, Path.Combine(pack, page.Name, page.Name + PackBuilder.PlatformSuffixes[0] + ".pack3d"), where, findings);
                foreach (var video in page.Content.AllVideos)
                    if (!File.Exists(Path.Combine(pack, page.Name, "VDO", video)))
                        findings.Add(new(Severity.Error, where, $"video VDO/{video} is missing from the pack; run ./hornbill studio packs"));
                if (rateTargets) RateTarget(volume, page, i + 1, where, findings, report);
            }
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
        return findings;
    }

    private static void CheckBundle(World world, PageSource page, string path, string where, List<Finding> findings)
    {
        if (!File.Exists(path))
        {
            findings.Add(new(Severity.Error, where, $"bundle {Path.GetFileName(path)} is missing; run ./hornbill studio packs"));
            return;
        }
        try
        {
            var bundle = ContentBundle.Open(path);
            if (!bundle.TemplateNames.Contains(page.Name))
            {
                findings.Add(new(Severity.Error, where, $"the bundle has no template named '{page.Name}' (it has: {string.Join(", ", bundle.TemplateNames)})"));
                return;
            }
            var root = bundle.Instantiate(world, page.Name);
            var controller = root.GetComponent<MultimediaManager>();
            if (controller is null)
                findings.Add(new(Severity.Error, where, "the content root has no media controller (MultimediaManager); the app cannot play or lock it"));
            else if (controller is SingleVideoController { media: null, _anim: null, isSplitSound: false })
                findings.Add(new(Severity.Warning, where, "the media controller drives no video, animation or sound"));
            world.Destroy(root);
            bundle.Unload();
        }
        catch (Exception e) when (e is BundleException or SceneFileException or InvalidDataException or IOException)
        {
            // a dangling reference or a wrong field type is reported here, naming the object path and field
            findings.Add(new(Severity.Error, where, e.Message));
        }
    }

    private static void RateTarget(VolumeSource volume, PageSource page, int number, string where, List<Finding> findings, Action<string>? report)
    {
        using var art = Cv2.ImDecode(PageRenderer.RenderPng(volume, page, number, Datasets.DatasetBuilder.TrainingScale), ImreadModes.Color);
        var rating = TargetQuality.Rate(art);
        report?.Invoke($"{where}: {new string('*', rating.Stars)}{new string('.', 5 - rating.Stars)} ({rating.Stars}/5; {rating.Features} features, spread {rating.Spread:0.00}, distinct {rating.Distinctiveness:0.00})");
        if (rating.Stars < MinimumStars)
            findings.Add(new(Severity.Warning, where, $"the page rates {rating.Stars} of 5 stars as an image target; {string.Join("; ", rating.Advice)}"));
    }
}
