using Hornbill.Engine.Core;

namespace Hornbill.Engine.Audio;

/// <summary>
/// Plays a clip and any number of overlapping one-shot sounds. Positions advance on the engine clock at frame
/// step 2 (by the frame's unscaled delta), so what a behaviour reads in a frame is exact and device-independent;
/// the desktop's <see cref="IAudioOutput"/> only mixes from those positions.
/// <list type="bullet">
/// <item><see cref="Play"/> starts the clip: from the beginning when it is playing or has ended, from where it was when
///   paused (so media paused together resume together), from <see cref="Time"/> when that was set while stopped.</item>
/// <item><see cref="PlayOneShot"/> overlaps; <see cref="Pause"/> and <see cref="UnPause"/> act on the clip and every
///   one-shot; <see cref="Stop"/> ends them all.</item>
/// <item><see cref="IsPlaying"/> is true while the clip or any one-shot plays (not while paused).</item>
/// </list>
/// Disabling the source or deactivating its object stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip that <see cref="Play"/> plays. Assigning another clip stops the clip that was playing.</summary>
    public AudioClip? Clip;
    /// <summary>0..1.</summary>
    public float Volume = 1f;
    public bool Loop;
    public bool Mute;
    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake;

    private readonly List<Voice> _oneShots = [];
    private Voice? _main;
    private double _stoppedTime;
    private int _nextVoiceId;

    /// <summary>True while the clip or any one-shot sound still plays; false while paused.</summary>
    public bool IsPlaying => MainVoice() is { Paused: false } || _oneShots.Exists(static v => !v.Paused);

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => MainVoice() is { Paused: true } || (_oneShots.Count > 0 && _oneShots.TrueForAll(static v => v.Paused));

    /// <summary>The clip's play position in seconds; settable (clamped into the clip), also while stopped to choose where <see cref="Play"/> starts.</summary>
    public double Time
    {
        get => MainVoice()?.Time ?? _stoppedTime;
        set
        {
            double length = Clip?.Length ?? 0;
            double t = double.IsFinite(value) ? Math.Clamp(value, 0, Math.Max(0, length - 1.0 / (Clip?.Frequency ?? 1))) : 0;
            if (MainVoice() is { } v) v.Time = t;
            else _stoppedTime = t;
        }
    }

    /// <summary>The play position in sample frames of the clip.</summary>
    public long TimeSamples => Clip is null ? 0 : (long)Math.Floor(Time * Clip.Frequency + 1e-9);

    /// <summary>Starts the clip (see the class summary for where); does nothing on a disabled source or an inactive object.</summary>
    public void Play()
    {
        if (!Enabled || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        if (!Clip.IsPresent()) { Stop(); return; }
        World.Audio.Add(this);
        var current = MainVoice();
        if (current is { Paused: true }) { current.Paused = false; return; }
        double start = current is null ? _stoppedTime : 0;
        _main = new Voice(Clip, 1f, start, _nextVoiceId++);
        _stoppedTime = 0;
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever already plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!Enabled || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        if (!clip.IsPresent() || clip.Samples == 0) return;
        World.Audio.Add(this);
        _oneShots.Add(new Voice(clip, Math.Max(0f, volumeScale), 0, _nextVoiceId++));
    }

    public void Pause()
    {
        if (MainVoice() is { } v) v.Paused = true;
        foreach (var s in _oneShots) s.Paused = true;
    }

    public void UnPause()
    {
        if (MainVoice() is { } v) v.Paused = false;
        foreach (var s in _oneShots) s.Paused = false;
    }

    /// <summary>Ends the clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _main = null;
        _oneShots.Clear();
        _stoppedTime = 0;
    }

    public override void OnEnable()
    {
        World.Audio.Add(this);
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        Stop();
        World.Audio.Remove(this);
    }

    /// <summary>Frame step 2: moves every voice on by <paramref name="seconds"/>; ended ones are dropped, looping ones wrap.</summary>
    internal void Advance(double seconds)
    {
        if (MainVoice() is { Paused: false } main)
        {
            main.Time += seconds;
            if (main.Time >= main.Clip.Length)
            {
                if (Loop && main.Clip.Length > 0) main.Time %= main.Clip.Length;
                else _main = null;
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            if (s.Paused) continue;
            s.Time += seconds;
            if (s.Time >= s.Clip.Length || s.Clip.IsDestroyed) _oneShots.RemoveAt(i);
        }
    }

    /// <summary>What plays now, for the audio output.</summary>
    internal void CollectVoices(List<AudioVoice> into)
    {
        float gain = Mute ? 0f : Math.Clamp(Volume, 0f, 1f);
        if (MainVoice() is { } main) into.Add(main.Describe(this, gain, Loop, oneShot: false));
        foreach (var s in _oneShots) into.Add(s.Describe(this, gain * s.Scale, loop: false, oneShot: true));
    }

    // the clip field may be reassigned (by code or scene data) at any time; a voice of another clip is over
    private Voice? MainVoice()
    {
        if (_main is not null && (!ReferenceEquals(_main.Clip, Clip) || _main.Clip.IsDestroyed)) { _main = null; _stoppedTime = 0; }
        return _main;
    }

    private sealed class Voice(AudioClip clip, float scale, double time, int id)
    {
        public AudioClip Clip { get; } = clip;
        public float Scale { get; } = scale;
        public double Time = time;
        public bool Paused;

        public AudioVoice Describe(AudioSource source, float volume, bool loop, bool oneShot) =>
            new(source, id, Clip, Math.Min(Clip.Samples, (long)Math.Floor(Time * Clip.Frequency + 1e-9)), volume, loop, oneShot, Paused);
    }
}
