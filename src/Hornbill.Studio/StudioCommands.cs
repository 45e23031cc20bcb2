using Hornbill.Studio.PageArt;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio;

/// <summary>The content tool's commands: <c>./hornbill studio COMMAND [options]</c>.</summary>
public static class StudioCommands
{
    public static int Run(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "help";
        var options = StudioOptions.Parse(args.Skip(1).ToArray());
        try
        {
            switch (command)
            {
                case "pages":
                    WritePages(options);
                    return 0;
                case "help" or "-h" or "--help":
                    PrintUsage();
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown command '{command}'");
                    PrintUsage();
                    return 2;
            }
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    private static void PrintUsage() => Console.WriteLine("""
        usage: ./hornbill studio COMMAND [--content DIR] [--out DIR]
          pages    draw every page of every volume as PNG into OUT/pages/VOLUME/PAGE.png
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
                string path = Path.Combine(folder, page.Name + ".png");
                File.WriteAllBytes(path, PageRenderer.RenderPng(volume, page, i + 1));
                Console.WriteLine($"page {volume.Id}/{page.Name} -> {path}");
            }
        }
    }
}

public sealed record StudioOptions(string ContentFolder, string OutputFolder)
{
    public static StudioOptions Parse(string[] args)
    {
        string content = "content", output = Path.Combine("out", "studio");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default: throw new InvalidDataException($"unknown option '{args[i]}'");
            }
        }
        return new StudioOptions(content, output);
    }
}
