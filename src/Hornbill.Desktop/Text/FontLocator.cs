using System.Diagnostics;

namespace Hornbill.Desktop.Text;

/// <summary>
/// Finds font files through fontconfig (<c>fc-match</c>): a Thai-capable sans-serif face first, then a
/// general sans-serif face for everything the first one lacks. Known Debian locations are the fallback when
/// fontconfig is missing.
/// </summary>
public static class FontLocator
{
    private static readonly string[] KnownThaiFiles =
    [
        "/usr/share/fonts/truetype/tlwg/Garuda.ttf",
        "/usr/share/fonts/truetype/tlwg/Loma.ttf",
        "/usr/share/fonts/opentype/tlwg/Garuda.otf",
    ];

    private static readonly string[] KnownLatinFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    /// <summary>
    /// The font files to use, most preferred first: <paramref name="chosen"/> (a file) when given, then the family
    /// fontconfig finds for <paramref name="family"/>, then a Thai-capable and a general sans-serif face, all in
    /// the bold weight when asked.
    /// </summary>
    /// <exception cref="FileNotFoundException">No usable font file exists.</exception>
    public static IReadOnlyList<string> FindFonts(string? chosen = null, string? family = null, bool bold = false)
    {
        var files = new List<string>();
        if (chosen is not null)
        {
            if (!File.Exists(chosen)) throw new FileNotFoundException($"Font file '{chosen}' does not exist; check the setting text:font or the font's path", chosen);
            files.Add(Path.GetFullPath(chosen));
        }
        string weight = bold ? ":bold" : "";
        // a family name goes to fontconfig as a pattern of its own; characters that structure patterns are left out
        if (family is not null && SafeFamily(family) is { Length: > 0 } name) AddFirstExisting(files, Match(name + weight), []);
        AddFirstExisting(files, Match("sans-serif:lang=th" + weight), KnownThaiFiles);
        AddFirstExisting(files, Match("sans-serif" + weight), KnownLatinFiles);
        if (files.Count == 0)
            throw new FileNotFoundException("No font was found; install fontconfig and fonts-thai-tlwg-ttf (./hornbill setup)");
        return files;
    }

    private static void AddFirstExisting(List<string> files, string? matched, string[] known)
    {
        string? file = matched is not null && File.Exists(matched) && IsOutlineFont(matched)
            ? matched
            : Array.Find(known, File.Exists);
        if (file is not null && !files.Contains(file)) files.Add(file);
    }

    private static string SafeFamily(string family) => new([.. family.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_')]);

    private static bool IsOutlineFont(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc";

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, or null when fontconfig is unavailable.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fc-match is not installed
        }
    }
}
