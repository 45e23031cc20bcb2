namespace Hornbill.Engine.Audio;

/// <summary>
/// One sound that plays now: a source's clip or one of its one-shots, at a sample position. <paramref name="Id"/>
/// stays the same for the life of the voice, so an output can keep a stream per voice and re-sync when the
/// position jumps (a seek, a restart).
/// </summary>
public readonly record struct AudioVoice(
    AudioSource Source, int Id, AudioClip Clip, long SamplePosition, float Volume, bool Loop, bool IsOneShot, bool IsPaused);

/// <summary>
/// Where sound goes: the desktop mixes the voices to its device (or stays silent without one). The engine calls
/// <see cref="Mix"/> on the main thread at frame step 2 of every frame, after positions advanced.
/// Register it as a world service: <c>world.SetService&lt;IAudioOutput&gt;(output)</c>.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Every voice that plays or is paused this frame; voices missing from the list have ended.</summary>
    void Mix(IReadOnlyList<AudioVoice> voices);
}
