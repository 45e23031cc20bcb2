using System.Diagnostics;

namespace Hornbill.Studio.Media;

/// <summary>
/// Makes narration audio as 16-bit mono WAV: spoken by espeak-ng when it is installed, otherwise a gentle
/// synthesised chime melody of about the same length, so every content still has its sound track.
/// </summary>
public static class NarrationVoice
{
    public const int SampleRate = 22050;

    public static bool SpeechAvailable => FindEspeak() is not null;

    /// <summary>Writes the narration of <paramref name="text"/> to <paramref name="wavPath"/>; returns how it was made.</summary>
    public static string Write(string text, string wavPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(wavPath))!);
        var espeak = FindEspeak();
        if (espeak is not null && Speak(espeak, text, wavPath)) return "espeak-ng";
        WriteChimes(text, wavPath);
        return "synthesised";
    }

    private static string? FindEspeak()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, "espeak-ng");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static bool Speak(string espeak, string text, string wavPath)
    {
        var start = new ProcessStartInfo(espeak) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // arguments go as a list, so the narration text can never be read as options or shell syntax
        foreach (var a in new[] { "-v", "en-us", "-s", "150", "-w", wavPath, "--", text }) start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        if (process is null) return false;
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(60_000)) { process.Kill(); return false; }
        return process.ExitCode == 0 && File.Exists(wavPath) && new FileInfo(wavPath).Length > 44;
    }

    /// <summary>One soft note per word, on a pentatonic scale, with a short fade in and out.</summary>
    public static void WriteChimes(string text, string wavPath)
    {
        string[] words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double[] scale = [523.25, 587.33, 659.25, 783.99, 880.00];
        int noteSamples = (int)(SampleRate * 0.32);
        var samples = new short[Math.Max(1, words.Length) * noteSamples + SampleRate / 2];
        for (int w = 0; w < words.Length; w++)
        {
            double f = scale[(words[w].Length + w) % scale.Length];
            for (int i = 0; i < noteSamples; i++)
            {
                double t = (double)i / SampleRate;
                double envelope = Math.Min(1, i / 400.0) * Math.Exp(-4.0 * t);
                double v = envelope * (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t));
                samples[w * noteSamples + i] = (short)Math.Clamp(v * 9000, short.MinValue, short.MaxValue);
            }
        }
        WavFile.WriteMono16(wavPath, samples, SampleRate);
    }
}

/// <summary>Writes PCM WAV files.</summary>
public static class WavFile
{
    public static void WriteMono16(string path, short[] samples, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
    }
}
