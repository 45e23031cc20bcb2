using Hornbill.Engine.Audio;
using Hornbill.Engine.Logging;
using Raylib_cs;

namespace Hornbill.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through Raylib's audio device: one stream per voice, fed from the clip at the
/// position the engine's clock gives and mixed by the device. Without a device (no sound card, a server) it stays
/// silent; the engine still advances every source on its own clock, so nothing else changes. Main thread only.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const string SilentLine = "Audio: no output device; sounds play silently";

    private const int ChunkFrames = 2048;
    // a voice whose position differs from what was fed by more than this jumped (a seek or a restart)
    private const double ResyncSeconds = 0.25;

    private readonly Dictionary<int, Stream> _streams = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<int> _ended = [];
    private float[] _chunk = new float[ChunkFrames * 2];
    private readonly bool _deviceOpen;

    public RaylibAudioOutput(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        // a missing device is said once, in the line below, not by every layer on the way
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _deviceOpen = Raylib.IsAudioDeviceReady();
        if (!_deviceOpen) log.Warning(SilentLine);
    }

    /// <summary>True when no device could be opened: voices are followed but not heard.</summary>
    public bool IsSilent => !_deviceOpen;

    public void Mix(IReadOnlyList<AudioVoice> voices)
    {
        if (!_deviceOpen) return;
        _seen.Clear();
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            _seen.Add(voice.Id);
            if (!_streams.TryGetValue(voice.Id, out var stream) || stream.Clip != voice.Clip)
            {
                if (stream is not null) Raylib.UnloadAudioStream(stream.Audio);
                stream = Open(voice);
                _streams[voice.Id] = stream;
            }
            Feed(stream, voice);
        }
        foreach (var (id, stream) in _streams)
            if (!_seen.Contains(id)) { Raylib.UnloadAudioStream(stream.Audio); _ended.Add(id); }
        foreach (int id in _ended) _streams.Remove(id);
        _ended.Clear();
    }

    private static Stream Open(in AudioVoice voice)
    {
        var audio = Raylib.LoadAudioStream((uint)voice.Clip.Frequency, 32, (uint)voice.Clip.Channels);
        Raylib.PlayAudioStream(audio);
        return new Stream(audio, voice.Clip) { FedTo = voice.SamplePosition };
    }

    private void Feed(Stream stream, in AudioVoice voice)
    {
        Raylib.SetAudioStreamVolume(stream.Audio, Math.Clamp(voice.Volume, 0f, 1f));
        if (voice.IsPaused) { Raylib.PauseAudioStream(stream.Audio); return; }
        Raylib.ResumeAudioStream(stream.Audio);
        var clip = voice.Clip;
        // the device runs a little ahead of the clock; only a real jump moves the feed
        if (Math.Abs(voice.SamplePosition - stream.FedTo) > ResyncSeconds * clip.Frequency + 2 * ChunkFrames) stream.FedTo = voice.SamplePosition;
        int channels = clip.Channels;
        if (_chunk.Length < ChunkFrames * channels) _chunk = new float[ChunkFrames * channels];
        while (Raylib.IsAudioStreamProcessed(stream.Audio))
        {
            int filled = 0;
            while (filled < ChunkFrames)
            {
                if (stream.FedTo >= clip.Samples)
                {
                    if (!voice.Loop) break;
                    stream.FedTo = 0;
                }
                int copied = clip.GetData(_chunk.AsSpan(filled * channels, (ChunkFrames - filled) * channels), (int)stream.FedTo) / channels;
                if (copied == 0) break;
                filled += copied;
                stream.FedTo += copied;
            }
            _chunk.AsSpan(filled * channels, (ChunkFrames - filled) * channels).Clear();
            unsafe
            {
                fixed (float* samples = _chunk) Raylib.UpdateAudioStream(stream.Audio, samples, ChunkFrames);
            }
        }
    }

    public void Dispose()
    {
        foreach (var stream in _streams.Values) Raylib.UnloadAudioStream(stream.Audio);
        _streams.Clear();
        if (_deviceOpen) Raylib.CloseAudioDevice();
    }

    private sealed class Stream(AudioStream audio, AudioClip clip)
    {
        public AudioStream Audio { get; } = audio;
        public AudioClip Clip { get; } = clip;
        public long FedTo { get; set; }
    }
}
