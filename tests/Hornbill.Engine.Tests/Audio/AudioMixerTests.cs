/*
 * Checks the samples AudioMixer produces from the voice lists it is given. Mix replaces the set of
 * voices and Render then pulls interleaved samples, moving each playing voice on by itself between
 * calls to Mix. Most tests pass hand-made voices over a ramp clip, so the expected numbers can be
 * read as positions; the last one drives the mixer through an AudioSource in a TestWorld.
 */
using Hornbill.Engine.Audio;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    // sample i of the ramp is i / 10000, so a sample tells its own position
    private static readonly AudioClip Ramp = AudioClip.Create("ramp", Enumerable.Range(0, 8000).Select(i => i / 10000f).ToArray(), 1, 8000);

    /// <summary>
    /// The first argument is null, so mixing must work without it. Tests reuse an id to mean the
    /// same voice in a later Mix.
    /// </summary>
    private static AudioVoice Voice(int id, long position, float volume = 1f, bool paused = false, bool loop = false, AudioClip? clip = null) =>
        new(null!, id, clip ?? Ramp, position, volume, loop, false, paused);

    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * mixer.Channels];
        mixer.Render(buffer);
        return buffer;
    }

    [Fact]
    public void A_voice_plays_from_the_engine_position_at_its_volume_and_keeps_going()
    {
        var mixer = new AudioMixer(8000, 1);
        mixer.Mix([Voice(1, 100, 0.5f)]);

        var first = Render(mixer, 4);
        // No Mix comes in between, so the voice goes on from sample 104: 0.0104 at half volume is
        // 0.0052.
        var second = Render(mixer, 2);

        Assert.Equal([0.0050f, 0.00505f, 0.0051f, 0.00515f], first, new Close());
        Assert.Equal([0.0052f, 0.00525f], second, new Close());
    }

    [Fact]
    public void Voices_sum_paused_and_dropped_ones_are_silent_and_mono_spreads_to_stereo()
    {
        var mixer = new AudioMixer(8000, 2);
        mixer.Mix([Voice(1, 1000), Voice(2, 2000), Voice(3, 3000, paused: true)]);

        var both = Render(mixer, 1);
        // Voice 1 is missing from this list and so falls silent, while voice 2 plays on at 2001,
        // where one rendered frame had left it.
        mixer.Mix([Voice(2, 2001)]);
        var one = Render(mixer, 1);
        mixer.Mix([]);
        var none = Render(mixer, 1);

        Assert.Equal([0.3f, 0.3f], both, new Close());
        Assert.Equal([0.2001f, 0.2001f], one, new Close());
        Assert.Equal([0f, 0f], none);
    }

    [Fact]
    public void Small_drift_is_ignored_but_a_seek_jumps()
    {
        var mixer = new AudioMixer(8000, 1);
        mixer.Mix([Voice(1, 0)]);
        Render(mixer, 100);

        mixer.Mix([Voice(1, 90)]); // 10 samples behind the device: within the resync window
        var kept = Render(mixer, 1);
        mixer.Mix([Voice(1, 5000)]);
        var jumped = Render(mixer, 1);

        // The mixer had reached sample 100 and stays there instead of stepping back to 90, which
        // would be heard as a click. The jump to 5000 is too large to be drift and is followed.
        Assert.Equal(0.0100f, kept[0], 5);
        Assert.Equal(0.5000f, jumped[0], 5);
    }

    [Fact]
    public void Resampling_interpolates_and_a_looping_voice_wraps()
    {
        var mixer = new AudioMixer(16000, 1);
        mixer.Mix([Voice(1, 7998, loop: true)]);

        var samples = Render(mixer, 6);

        // At twice the clip's rate each output frame moves half a sample: 7998, 7998.5, 7999,
        // 7999.5, 0, 0.5. At 7999.5 the last sample is averaged with the first, (0.7999 + 0) / 2 =
        // 0.39995.
        Assert.Equal([0.7998f, 0.79985f, 0.7999f, 0.39995f, 0f, 0.00005f], samples, new Close());
    }

    [Fact]
    public void An_audio_source_is_heard_through_the_mixer()
    {
        using var t = new TestWorld();
        var mixer = new AudioMixer(8000, 1);
        t.World.SetService<IAudioOutput>(mixer);
        var source = t.Add<AudioSource>();
        source.Clip = Ramp;
        source.Volume = 0.5f;
        source.Play();

        t.Step(0.05f); // 400 samples on

        // Sample 400 of the ramp is 0.04, halved by the volume. The mixer learns of Play and Stop
        // through the world's step, so each is followed by one before rendering.
        Assert.Equal(0.02f, Render(mixer, 1)[0], 5);
        source.Stop();
        t.Step(0.05f);
        Assert.Equal(0f, Render(mixer, 1)[0]);
    }

    private sealed class Close : IEqualityComparer<float>
    {
        /// <summary>
        /// The tolerance is well below 0.00005, the ramp's step at half volume, so being one sample
        /// off still fails.
        /// </summary>
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
