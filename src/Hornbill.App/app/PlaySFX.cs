using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;

namespace Hornbill.App.App;

/// <summary>Plays a sound effect on the run's sound object, overlapping whatever already plays there (bound to buttons and animation events).</summary>
public class PlaySFX : Behaviour
{
    public void Play(AudioClip sfx)
    {
        var source = World.Find(SoundManager.SoundObjectName)?.GetComponent<AudioSource>();
        if (source is null)
        {
            World.Log.Warning("PlaySFX: no \"SoundObject\" with an audio source yet; put a SoundManager in the first scene");
            return;
        }
        source.PlayOneShot(sfx);
    }
}
