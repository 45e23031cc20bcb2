using Hornbill.Engine.Audio;
using Hornbill.Engine.Runtime;

namespace Hornbill.Testing;

/// <summary>What happened to one sound.</summary>
public enum SoundEvent { Started, Paused, Resumed, Ended }

/// <summary>
/// One entry of the audio timeline: at <paramref name="Time"/> (the engine's unscaled clock, seconds) the sound
/// <paramref name="Clip"/> of <paramref name="Source"/> did <paramref name="Event"/>. A start is dated where the
/// voice's position says it began; an end says whether the clip had played to its end or was cut off.
/// </summary>
public readonly record struct SoundEntry(double Time, SoundEvent Event, string Clip, AudioSource Source, bool Finished = false)
{
    public override string ToString() => $"{Time:0.000} {Event} {Clip}{(Event == SoundEvent.Ended ? Finished ? " (finished)" : " (cut)" : "")} on {Source.SceneObject.Name}";
}

/// <summary>
/// The audio output of a test: it records which clip started, paused, resumed and ended, and when, as the engine
/// hands it the voices each frame; it also passes them on to the output it replaced (the desktop's device), so a
/// program under test still sounds. Install with <see cref="Install"/>.
/// </summary>
public sealed class AudioTimeline : IAudioOutput
{
    private readonly World _world;
    private readonly IAudioOutput? _next;
    private readonly Dictionary<(AudioSource, int), (AudioVoice Voice, double SeenAt)> _live = [];
    private readonly List<SoundEntry> _entries = [];

    private AudioTimeline(World world, IAudioOutput? next)
    {
        _world = world;
        _next = next;
    }

    /// <summary>Puts a timeline in front of the world's audio output (if any).</summary>
    public static AudioTimeline Install(World world)
    {
        var timeline = new AudioTimeline(world, world.GetService<IAudioOutput>());
        world.SetService<IAudioOutput>(timeline);
        _ = world.Audio;
        return timeline;
    }

    public IReadOnlyList<SoundEntry> Entries => _entries;

    /// <summary>
    /// Whether a clip's name is <paramref name="clip"/>: the name itself, or the file name without extension of a
    /// clip loaded from a bundle (named by its path there, "audio/NAME.wav").
    /// </summary>
    public static bool Names(string name, string clip) => name == clip || Path.GetFileNameWithoutExtension(name) == clip;

    /// <summary>The entries of one clip, in order.</summary>
    public IReadOnlyList<SoundEntry> Of(string clip) => _entries.Where(e => Names(e.Clip, clip)).ToList();

    /// <summary>When <paramref name="clip"/> started, each time.</summary>
    public IReadOnlyList<double> Starts(string clip) => Of(clip).Where(e => e.Event == SoundEvent.Started).Select(e => e.Time).ToList();

    /// <summary>The names of the clips started, in order of their start.</summary>
    public IReadOnlyList<string> Started() => _entries.Where(e => e.Event == SoundEvent.Started).Select(e => e.Clip).ToList();

    /// <summary>Whether <paramref name="clip"/> sounds now (started, not paused, not ended).</summary>
    public bool Playing(string clip) => _live.Values.Any(v => Names(v.Voice.Clip.Name, clip) && !v.Voice.IsPaused);

    public override string ToString() => string.Join('\n', _entries);

    public void Mix(IReadOnlyList<AudioVoice> voices)
    {
        double now = _world.Time.UnscaledTime;
        var seen = new HashSet<(AudioSource, int)>();
        foreach (var v in voices)
        {
            var key = (v.Source, v.Id);
            seen.Add(key);
            if (!_live.TryGetValue(key, out var before))
            {
                double began = now - (double)v.SamplePosition / Math.Max(1, v.Clip.Frequency);
                _entries.Add(new SoundEntry(Math.Max(0, began), SoundEvent.Started, v.Clip.Name, v.Source));
                if (v.IsPaused) _entries.Add(new SoundEntry(now, SoundEvent.Paused, v.Clip.Name, v.Source));
            }
            else if (before.Voice.IsPaused != v.IsPaused)
                _entries.Add(new SoundEntry(now, v.IsPaused ? SoundEvent.Paused : SoundEvent.Resumed, v.Clip.Name, v.Source));
            _live[key] = (v, now);
        }
        foreach (var key in _live.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            var (voice, seenAt) = _live[key];
            // a voice that was a frame short of its end when last seen has played out; one further from it was cut off
            double left = voice.Clip.Length - (double)voice.SamplePosition / Math.Max(1, voice.Clip.Frequency);
            bool finished = !voice.IsPaused && left <= now - seenAt + 1e-6;
            _entries.Add(new SoundEntry(now, SoundEvent.Ended, voice.Clip.Name, voice.Source, finished));
            _live.Remove(key);
        }
        _next?.Mix(voices);
    }
}
