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
    public static string Write(string text, string wavPath) => Write(text, wavPath, "en-us");

    /// <summary>The same, spoken by the voice of <paramref name="voice"/> (an espeak-ng voice name: "en-us", "th").</summary>
    public static string Write(string text, string wavPath, string voice)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(wavPath))!);
        var espeak = FindEspeak();
        if (espeak is not null && Speak(espeak, text, wavPath, voice)) return "espeak-ng";
        WriteChimes(text, wavPath);
        return "synthesised";
    }

    /// <summary>
    /// One narration in both languages of the books: the English line, a short pause, then the Thai line (each
    /// spoken, or its chimes), written to <paramref name="wavPath"/>; returns how it was made.
    /// </summary>
    public static string WriteBilingual(string english, string thai, string wavPath)
    {
        string temp = Path.Combine(Path.GetTempPath(), "hornbill-voice-" + Guid.NewGuid().ToString("N"));
        try
        {
            string how = Write(english, temp + "-en.wav", "en-us");
            if (thai.Length == 0)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(wavPath))!);
                File.Copy(temp + "-en.wav", wavPath, overwrite: true);
                return how;
            }
            Write(thai, temp + "-th.wav", "th");
            var first = WavFile.ReadMono16(temp + "-en.wav", out int rate);
            var second = WavFile.ReadMono16(temp + "-th.wav", out int rateThai);
            if (rateThai != rate) second = WavFile.Resample(second, rateThai, rate);
            var joined = new short[first.Length + rate / 2 + second.Length];
            first.CopyTo(joined, 0);
            second.CopyTo(joined, first.Length + rate / 2);
            WavFile.WriteMono16(wavPath, joined, rate);
            return how;
        }
        finally
        {
            foreach (var f in new[] { temp + "-en.wav", temp + "-th.wav" }) File.Delete(f);
        }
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

    private static bool Speak(string espeak, string text, string wavPath, string voice)
    {
        var start = new ProcessStartInfo(espeak) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // arguments go as a list, so the narration text can never be read as options or shell syntax
        foreach (var a in new[] { "-v", voice, "-s", "150", "-w", wavPath, "--", text }) start.ArgumentList.Add(a);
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

/// <summary>Writes and reads PCM WAV files.</summary>
public static class WavFile
{
    /// <summary>
    /// The samples of a 16-bit PCM WAV (the first channel of a multi-channel one) and its sample rate; the chunks
    /// before "data" are skipped whatever their length.
    /// </summary>
    public static short[] ReadMono16(string path, out int sampleRate)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path} is not a WAV file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path} is not a WAV file");
        int channels = 1, bits = 16;
        sampleRate = 22050;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                int format = r.ReadInt16();
                channels = r.ReadInt16();
                sampleRate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1 || bits != 16 || channels < 1) throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                // a streamed WAV may give an unknown (0 or too large) data size: read what the file holds
                long available = r.BaseStream.Length - r.BaseStream.Position;
                int frames = (int)(((uint)size == 0 || size > available ? available : size) / (2 * channels));
                var samples = new short[frames];
                for (int i = 0; i < frames; i++)
                {
                    samples[i] = r.ReadInt16();
                    for (int c = 1; c < channels; c++) r.ReadInt16();
                }
                return samples;
            }
            else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }

    /// <summary>Linear resampling from one rate to another.</summary>
    public static short[] Resample(short[] samples, int from, int to)
    {
        if (from == to || samples.Length == 0) return samples;
        var result = new short[(int)((long)samples.Length * to / from)];
        for (int i = 0; i < result.Length; i++)
        {
            double at = (double)i * from / to;
            int k = (int)at;
            double f = at - k;
            short a = samples[Math.Min(k, samples.Length - 1)], b = samples[Math.Min(k + 1, samples.Length - 1)];
            result[i] = (short)Math.Round(a + (b - a) * f);
        }
        return result;
    }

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
