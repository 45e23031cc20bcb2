/*
 * Checks that playback time advances with the engine's clock whether or not the machine has an
 * audio device.
 */
using Hornbill.Desktop.Audio;
using Hornbill.Engine.Audio;
using Hornbill.Testing;

namespace Hornbill.Desktop.Tests.Audio;

public sealed class RaylibAudioOutputTests
{
    [Fact]
    public void WithoutADeviceItStaysSilentAndTheEngineClockStillMovesTheSources()
    {
        using var test = new TestWorld();
        using var output = new RaylibAudioOutput(test.World.Log);
        test.World.SetService<IAudioOutput>(output);
        var source = test.Add<AudioSource>("Voice");
        // 48000 mono samples at 48000 Hz last one second, so after half a second the source is
        // still playing, near 0.5.
        source.Clip = AudioClip.Create("tone", new float[48000], 1, 48000);
        test.Step();
        source.Play();

        test.Advance(0.5f);

        // this machine has no sound card; on one with a device the same frames are heard
        if (output.IsSilent) Assert.Contains(RaylibAudioOutput.SilentLine, test.LogLines());
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.45f, 0.55f);
    }
}
