using Hornbill.App.App;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;

namespace Hornbill.App.Media;

/// <summary>
/// The voice player of audio contents: at creation it picks the clip of the current language (a language change
/// takes effect when the scene opens again); buttons and animation events play, pause, stop and seek it.
/// </summary>
public class ChangeSound : Behaviour
{
    /// <summary>One clip per language, indexed by the language number.</summary>
    public AudioClip?[] clip = new AudioClip?[2];
    /// <summary>The audio source on this object, taken at creation.</summary>
    public AudioSource? audio;

    public override void Awake()
    {
        audio = GetComponent<AudioSource>();
        if (audio is null) return;
        int index = (int)SystemLanguage.language;
        if (index < clip.Length) audio.Clip = clip[index];
        else World.Log.Warning($"ChangeSound on '{Name}' has no clip for {SystemLanguage.language}; give it one clip per language");
    }

    public void Play() => audio?.Play();

    public void Stop() => audio?.Stop();

    public void Pause() => audio?.Pause();

    /// <summary>Moves the play position to <paramref name="seek"/> seconds.</summary>
    public void SetSeek(float seek)
    {
        if (audio.IsPresent()) audio.Time = seek;
    }
}
