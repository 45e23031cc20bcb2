namespace Hornbill.Engine.Audio;

/// <summary>
/// Turns the engine's voices into device samples, so a desktop audio output only copies buffers to its device.
/// The main thread hands it the voices each frame (<see cref="Mix"/>, as the world's <see cref="IAudioOutput"/>);
/// the device's thread pulls interleaved samples with <see cref="Render"/>. Each voice plays on from where the
/// device left it and jumps to the engine's position only when the two drift apart by more than
/// <see cref="ResyncSeconds"/> (a seek, a restart, a stall), so sound stays smooth and follows the engine clock.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    private readonly object _gate = new();
    private readonly Dictionary<int, Playhead> _heads = [];
    private readonly HashSet<int> _seen = [];

    public AudioMixer(int sampleRate = 48000, int channels = 2)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Device rate {sampleRate} Hz is outside 8000..192000");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "The mixer writes mono or stereo");
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public float MasterVolume { get; set; } = 1f;
    public double ResyncSeconds { get; set; } = 0.15;

    /// <summary>Voices playing now, as of the last <see cref="Mix"/>.</summary>
    public int VoiceCount { get { lock (_gate) return _heads.Count; } }

    /// <summary>Main thread, frame step 2: takes the voices of this frame.</summary>
    public void Mix(IReadOnlyList<AudioVoice> voices)
    {
        ArgumentNullException.ThrowIfNull(voices);
        lock (_gate)
        {
            _seen.Clear();
            foreach (var v in voices)
            {
                _seen.Add(v.Id);
                if (!_heads.TryGetValue(v.Id, out var head) || !ReferenceEquals(head.Clip, v.Clip))
                    _heads[v.Id] = head = new Playhead(v.Clip, v.SamplePosition);
                else if (Math.Abs(head.Position - v.SamplePosition) > ResyncSeconds * v.Clip.Frequency && !head.Ended)
                    head.Position = v.SamplePosition;
                head.Volume = v.Volume;
                head.Loop = v.Loop;
                head.Paused = v.IsPaused;
            }
            foreach (var id in _heads.Keys.Where(id => !_seen.Contains(id)).ToList()) _heads.Remove(id);
        }
    }

    /// <summary>Device thread: fills <paramref name="output"/> (interleaved, <see cref="Channels"/> per frame) and moves every voice on.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / Channels;
        lock (_gate)
        {
            foreach (var head in _heads.Values)
                if (!head.Paused && !head.Ended) head.RenderInto(output, frames, Channels, SampleRate);
        }
        float master = Math.Clamp(MasterVolume, 0f, 1f);
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
    }

    private sealed class Playhead(AudioClip clip, double position)
    {
        public AudioClip Clip { get; } = clip;
        public double Position = position;
        public float Volume;
        public bool Loop, Paused, Ended;

        public void RenderInto(Span<float> output, int frames, int outChannels, int outRate)
        {
            var data = Clip.Data;
            int ch = Clip.Channels, length = Clip.Samples;
            double step = (double)Clip.Frequency / outRate;
            for (int f = 0; f < frames; f++)
            {
                if (Position >= length)
                {
                    if (!Loop || length == 0) { Ended = true; return; }
                    Position %= length;
                }
                int i = (int)Position;
                float t = (float)(Position - i);
                int next = i + 1 < length ? i + 1 : (Loop ? 0 : i);
                float left = Lerp(data[i * ch], data[next * ch], t);
                float right = ch > 1 ? Lerp(data[i * ch + 1], data[next * ch + 1], t) : left;
                if (outChannels == 1) output[f] += (left + right) * 0.5f * Volume;
                else
                {
                    output[f * 2] += left * Volume;
                    output[f * 2 + 1] += right * Volume;
                }
                Position += step;
            }
        }

        private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    }
}
