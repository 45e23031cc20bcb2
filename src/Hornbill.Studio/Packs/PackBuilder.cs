/*
 * Turns each page of a volume into a bundle, saved once per platform, with its videos beside it. A
 * single world serves the whole run: a page's scene is built in it, written as a template and
 * destroyed before the next page starts. Narration and videos are made in the media folder first
 * and reused from there by later runs.
 */
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Studio.Media;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Packs;

/// <summary>
/// Writes a volume's content pack in the content server's layout:
/// <c>streaming/packs/SUBJECT/FOLDER/PAGE/PAGE_Android.pack3d</c> (and <c>_iOS</c>), and <c>.../PAGE/VDO/VIDEO</c>;
/// the program's built-in server serves the streaming assets' "packs" folder.
/// </summary>
public static class PackBuilder
{
    /// <summary>
    /// Both files of a page are saved from the same writer, so they differ only in name.
    /// </summary>
    public static readonly string[] PlatformSuffixes = ["_Android", "_iOS"];

    /// <summary>
    /// Returns the paths written, page by page, bundles before videos. An exception ends the run
    /// and leaves the files already written in place.
    /// </summary>
    public static IReadOnlyList<string> Build(VolumeSource volume, string outputFolder, Action<string>? report = null)
    {
        string packFolder = Path.Combine(outputFolder, "streaming", "packs", volume.SubjectPath, volume.FolderPath);
        string mediaFolder = Path.Combine(outputFolder, "media", volume.Id);
        // A new name per run keeps two builds from sharing the world's folder.
        string scratch = Path.Combine(Path.GetTempPath(), "hornbill-studio-" + Guid.NewGuid().ToString("N"));
        var written = new List<string>();
        App.AppComponents.Register();
        try
        {
            var world = new World(new WorldOptions { Paths = AppPaths.UnderRoot(scratch), LogSinks = [new CaptureLogSink()] });
            foreach (var page in volume.Pages)
            {
                string entry = Path.Combine(packFolder, page.Name);
                byte[]? narration = null;
                if (page.Content.Narration.Length > 0)
                {
                    string wav = Path.Combine(mediaFolder, page.Name, "narration.wav");
                    // An existing recording is used whatever the text now says; delete it to have
                    // changed narration spoken again. The videos below work alike.
                    if (!File.Exists(wav)) NarrationVoice.Write(page.Content.Narration, wav);
                    narration = File.ReadAllBytes(wav);
                }
                // A fresh writer and asset cache per page, so that each bundle carries the assets
                // its own page asked for.
                var writer = new ContentBundleWriter();
                using (world.BeginBuild())
                {
                    var assets = new BundleAssets(writer);
                    // Order matters: guided lessons are tested first, then lessons, and other
                    // pages go to PageTemplate, the one builder here that is handed the narration
                    // bytes.
                    var root = Lessons.GuidedLessons.IsGuided(page) ? Lessons.GuidedLessons.Build(world, assets, volume, page, mediaFolder)
                        : Lessons.LessonTemplate.IsLesson(page) ? Lessons.LessonTemplate.Build(world, assets, volume, page, mediaFolder)
                        : PageTemplate.Build(world, assets, page, narration);
                    writer.AddTemplate(page.Name, root);
                    // Only after AddTemplate, which needs the finished scene.
                    world.Destroy(root);
                }
                foreach (var suffix in PlatformSuffixes)
                {
                    string bundle = Path.Combine(entry, page.Name + suffix + ".pack3d");
                    writer.Save(bundle);
                    written.Add(bundle);
                }
                var videos = page.Content.AllVideos;
                for (int v = 0; v < videos.Count; v++)
                {
                    string video = Path.Combine(mediaFolder, page.Name, videos[v]);
                    if (!File.Exists(video)) ContentVideo.Write(volume, page, video, variant: v);
                    // Players name their file as "VDO/" plus the same video name, so folder and
                    // name must match.
                    string target = Path.Combine(entry, "VDO", videos[v]);
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(video, target, overwrite: true);
                    written.Add(target);
                }
                report?.Invoke($"pack {volume.Id}/{page.Name} -> {entry}");
            }
            world.Step(0.016f);
        }
        finally
        {
            // Also covers a scratch folder that was never created, and keeps a failed clean-up
            // from hiding an earlier exception.
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
        return written;
    }
}
