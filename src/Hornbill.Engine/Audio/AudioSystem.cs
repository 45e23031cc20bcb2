using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Audio;

/// <summary>
/// Advances every enabled <see cref="AudioSource"/> by the frame's unscaled delta at frame step 2
/// (<see cref="FramePhase.Input"/>), then hands the voices to the world's <see cref="IAudioOutput"/> if there is one.
/// A source started during a frame therefore first moves on in the next frame.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioVoice> _voices = [];

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    public void RunFrame(World world)
    {
        double dt = world.Time.UnscaledDeltaTime;
        // a source disabled by another's hook leaves the list mid-walk; walk a snapshot of the count backwards
        for (int i = _sources.Count - 1; i >= 0; i--)
            if (i < _sources.Count) _sources[i].Advance(dt);
        var output = world.GetService<IAudioOutput>();
        if (output is null) return;
        _voices.Clear();
        foreach (var s in _sources) s.CollectVoices(_voices);
        output.Mix(_voices);
    }
}
