/*
 * Turns command-line arguments into runs of the content generators and an exit code. Run takes the
 * first argument as the command and gives the rest to StudioOptions.Parse; each command then loads
 * the volumes from the content folder and hands them to builders that write under the output
 * folder. Build chains the generators in a fixed order, while Check counts the findings of
 * ContentCheck on that same output folder. The code here keeps no state between calls: its steps
 * share only the options and the files on disk.
 */
using Hornbill.Studio.Checks;
using Hornbill.Studio.Datasets;
using Hornbill.Studio.Media;
using Hornbill.Studio.Packs;
using Hornbill.Studio.PageArt;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Sheets;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio;

/// <summary>The content tool's commands: <c>./hornbill studio COMMAND [options]</c>.</summary>
public static class StudioCommands
{
    public static int Run(string[] args)
    {
        // With no arguments the command is "help", and Skip(1) on the empty array gives Parse
        // nothing to read, so the defaults apply.
        string command = args.Length > 0 ? args[0] : "help";
        var options = StudioOptions.Parse(args.Skip(1).ToArray());
        try
        {
            switch (command)
            {
                case "pages":
                    WritePages(options);
                    return 0;
                case "sheets":
                    foreach (var volume in VolumeSource.LoadAll(options.ContentFolder))
                        Console.WriteLine($"sheets {volume.Id} -> {PrintSheets.WritePdf(volume, Path.Combine(options.OutputFolder, "sheets"))}");
                    return 0;
                case "media":
                    WriteMedia(options);
                    return 0;
                case "datasets":
                    // Takes all volumes in one call, as the scenes command does, whereas sheets
                    // and packs are written volume by volume.
                    DatasetBuilder.Build(VolumeSource.LoadAll(options.ContentFolder), Path.Combine(options.OutputFolder, "streaming"), Console.WriteLine);
                    return 0;
                case "packs":
                    foreach (var volume in VolumeSource.LoadAll(options.ContentFolder))
                        PackBuilder.Build(volume, options.OutputFolder, Console.WriteLine);
                    return 0;
                case "scenes":
                    AppScenes.Write(VolumeSource.LoadAll(options.ContentFolder), Path.Combine(options.OutputFolder, "streaming", "scenes"), Console.WriteLine);
                    return 0;
                case "check":
                    // The one command whose own result sets the exit code; the others return 0
                    // once they finish without an exception.
                    return Check(options);
                case "build":
                    Build(options);
                    return 0;
                case "help" or "-h" or "--help":
                    PrintUsage();
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown command '{command}'");
                    PrintUsage();
                    // 2 marks a wrong command, distinct from 1, which stands for bad content or
                    // errors found by the check.
                    return 2;
            }
        }
        catch (InvalidDataException e)
        {
            // VolumeSource.Load rethrows JSON and validation failures as InvalidDataException with
            // the file's path in the message, so a broken volume ends as one line here. Other
            // exceptions, such as a missing volumes folder, leave Run uncaught.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The text is fixed, so a new command in Run or a changed default in StudioOptions.Parse has
    /// to be repeated here by hand.
    /// </summary>
    private static void PrintUsage() => Console.WriteLine("""
        usage: ./hornbill studio COMMAND [--content DIR] [--out DIR]
          pages    draw every page of every volume as PNG into OUT/pages/VOLUME/PAGE.png
          sheets   printable A4 PDF of each volume into OUT/sheets/VOLUME.pdf
          media    content videos and narrations into OUT/media/VOLUME/PAGE/
          datasets the image-target datasets into OUT/streaming/Trakvo/
          packs    the content packs in the server's layout into OUT/streaming/packs/
          scenes   the app's scenes and their build list into OUT/streaming/scenes/
          build    all of the above
          check    check the built content: bundles, media controllers, references, videos, target ratings
        defaults: --content content  --out out/studio
        """);

    private static void WritePages(StudioOptions options)
    {
        foreach (var volume in VolumeSource.LoadAll(options.ContentFolder))
        {
            string folder = Path.Combine(options.OutputFolder, "pages", volume.Id);
            Directory.CreateDirectory(folder);
            for (int i = 0; i < volume.Pages.Count; i++)
            {
                var page = volume.Pages[i];
                // The page name can serve as a file name because VolumeSource.Validate admits only
                // ASCII letters, digits and '_' and rejects a name used twice in a volume.
                string path = Path.Combine(folder, page.Name + ".png");
                // Page numbers start at 1, as in PrintSheets.WritePdf, so the PNG and the printed
                // sheet of a page are drawn with the same number.
                File.WriteAllBytes(path, PageRenderer.RenderPng(volume, page, i + 1));
                Console.WriteLine($"page {volume.Id}/{page.Name} -> {path}");
            }
        }
    }

    /// <summary>Reports every finding; fails (exit code 1) when any is an error.</summary>
    private static int Check(StudioOptions options)
    {
        int errors = 0, warnings = 0;
        foreach (var volume in VolumeSource.LoadAll(options.ContentFolder))
            foreach (var finding in ContentCheck.Run(volume, options.OutputFolder, report: Console.WriteLine))
            {
                Console.WriteLine($"{(finding.Severity == Severity.Error ? "error" : "warning")}: {finding.Where}: {finding.Problem}");
                // Any severity other than Error counts as a warning.
                if (finding.Severity == Severity.Error) errors++; else warnings++;
            }
        Console.WriteLine(errors + warnings == 0 ? "content is fine" : $"{errors} errors, {warnings} warnings");
        // Warnings alone do not fail the check: 0 errors and 3 warnings print "0 errors, 3
        // warnings" and return 0, while a single error returns 1.
        return errors > 0 ? 1 : 0;
    }

    /// <summary>Everything the app and its server need, in dependency order.</summary>
    public static void Build(StudioOptions options)
    {
        // LoadAll reads and validates every volume before returning, so an invalid file stops the
        // build before anything is written. WritePages and WriteMedia load the volumes again, so
        // the content folder must stay unchanged until the build ends.
        var volumes = VolumeSource.LoadAll(options.ContentFolder);
        WritePages(options);
        foreach (var volume in volumes)
            Console.WriteLine($"sheets {volume.Id} -> {PrintSheets.WritePdf(volume, Path.Combine(options.OutputFolder, "sheets"))}");
        WriteMedia(options);
        foreach (var volume in volumes) PackBuilder.Build(volume, options.OutputFolder, Console.WriteLine);
        DatasetBuilder.Build(volumes, Path.Combine(options.OutputFolder, "streaming"), Console.WriteLine);
        AppScenes.Write(volumes, Path.Combine(options.OutputFolder, "streaming", "scenes"), Console.WriteLine);
    }

    private static void WriteMedia(StudioOptions options)
    {
        foreach (var volume in VolumeSource.LoadAll(options.ContentFolder))
            foreach (var page in volume.Pages)
            {
                string folder = Path.Combine(options.OutputFolder, "media", volume.Id, page.Name);
                // The index doubles as the variant. AllVideos puts Video before Videos, so Video
                // "a.mp4" with Videos ["b.mp4"] gives a.mp4 variant 0 and b.mp4 variant 1; without
                // Video, the first of Videos gets 0. A page with no videos skips the loop.
                for (int v = 0; v < page.Content.AllVideos.Count; v++)
                {
                    string video = Path.Combine(folder, page.Content.AllVideos[v]);
                    ContentVideo.Write(volume, page, video, variant: v);
                    Console.WriteLine($"video {volume.Id}/{page.Name} -> {video}");
                }
                if (page.Content.Narration.Length > 0)
                {
                    // The name is fixed, so a page has at most one narration file; a page without
                    // narration text gets none.
                    string wav = Path.Combine(folder, "narration.wav");
                    string how = NarrationVoice.Write(page.Content.Narration, wav);
                    Console.WriteLine($"narration {volume.Id}/{page.Name} ({how}) -> {wav}");
                }
            }
    }
}

/// <summary>
/// The two folders that the commands read from and write to; relative paths resolve against the
/// current directory.
/// </summary>
public sealed record StudioOptions(string ContentFolder, string OutputFolder)
{
    public static StudioOptions Parse(string[] args)
    {
        string content = "content", output = Path.Combine("out", "studio");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option, so a trailing "--content" falls
                // through to the default case and is reported as unknown. Otherwise ++i consumes
                // the value: for ["--content", "x", "--out", "y"], i goes from 0 to 1, then the
                // loop resumes at 2. A repeated option keeps its last value.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default: throw new InvalidDataException($"unknown option '{args[i]}'");
            }
        }
        return new StudioOptions(content, output);
    }
}
