/*
 * Checks the playback state of AudioSource over time and the voices it sends to the audio output.
 * The timeline test runs short scripts of words against one source, advancing the TestWorld in
 * fixed frames, and compares IsPlaying and Time at the end. The other tests replace the output
 * with a recorder or switch the object's active state. Clips are silent because only positions,
 * volumes and flags are examined.
 */
using System.Globalization;
using Hornbill.Engine.Audio;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly AudioClip _clip = Silence("narration", 2.0);
    private readonly AudioClip _shot = Silence("click", 1.0);

    public void Dispose() => _t.Dispose();

    private static AudioClip Silence(string name, double seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    // The clip lasts 2 s, a one-shot 1 s. "+x" runs x seconds of 0.05 s frames.
    [Theory]
    [InlineData("play +0.5", true, 0.5)]
    [InlineData("play +2.5", false, 0.0)]
    [InlineData("loop play +2.5", true, 0.5)]
    [InlineData("play +0.5 pause +1", false, 0.5)]
    [InlineData("play +0.5 pause +1 unpause +0.25", true, 0.75)]
    [InlineData("play +0.5 pause play +0.25", true, 0.75)]
    [InlineData("play +1.5 play +0.25", true, 0.25)]
    [InlineData("play +0.5 stop +0.5", false, 0.0)]
    [InlineData("play +0.5 stop play +0.25", true, 0.25)]
    [InlineData("time=1.5 play +0.25", true, 1.75)]
    [InlineData("play +0.25 time=1.0 +0.5", true, 1.5)]
    [InlineData("play time=9 +0.5", false, 0.0)]
    [InlineData("oneshot +0.5", true, 0.0)]
    [InlineData("oneshot +1.5", false, 0.0)]
    [InlineData("play oneshot +1.5", true, 1.5)]
    [InlineData("play oneshot +2.5", false, 0.0)]
    [InlineData("play +1.5 oneshot +0.75", true, 0.0)]
    [InlineData("play +1.5 oneshot +1.25", false, 0.0)]
    [InlineData("oneshot play +0.5 stop", false, 0.0)]
    [InlineData("oneshot +0.5 pause +2", false, 0.0)]
    [InlineData("oneshot +0.5 pause +2 unpause +0.4", true, 0.0)]
    [InlineData("oneshot +0.5 pause +2 unpause +0.6", false, 0.0)]
    [InlineData("oneshot oneshot +0.5 oneshot +0.75", true, 0.0)]
    [InlineData("play +0.5 swap", false, 0.0)]
    [InlineData("play +0.5 disable", false, 0.0)]
    [InlineData("disable play enable +0.5", false, 0.0)]
    public void Playing_timeline(string script, bool playing, double time)
    {
        var source = _t.Add<AudioSource>("Speaker");
        source.Clip = _clip;
        // Words run strictly from left to right. Play restarts a playing clip but resumes a paused
        // one: "play +0.5 pause play +0.25" ends at 0.75, while "play +1.5 play +0.25" ends at
        // 0.25. Play on a disabled source is not made up for when it is enabled.
        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "play": source.Play(); break;
                case "oneshot": source.PlayOneShot(_shot, 0.5f); break;
                case "pause": source.Pause(); break;
                case "unpause": source.UnPause(); break;
                case "stop": source.Stop(); break;
                case "loop": source.Loop = true; break;
                case "swap": source.Clip = Silence("other", 2.0); break;
                case "disable": source.Enabled = false; break;
                case "enable": source.Enabled = true; break;
                // "+0.5" becomes ten frames of 0.05 s. The invariant culture keeps the point a
                // decimal separator on every machine.
                case ['+', .. var s]: _t.Advance(float.Parse(s, CultureInfo.InvariantCulture), 0.05f); break;
                case ['t', 'i', 'm', 'e', '=', .. var s]: source.Time = double.Parse(s, CultureInfo.InvariantCulture); break;
                // A misspelt word fails the case instead of being skipped unnoticed.
                default: throw new ArgumentException(word);
            }
        }

        // One-shots count as playing but never move Time. In "play +1.5 oneshot +0.75" the clip
        // ends at 2 s and the one-shot at 2.5 s, so at 2.25 s the source still plays with Time
        // back at 0. Pause freezes one-shots too, and their remaining time runs on after unpause.
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 4);
    }

    [Fact]
    public void The_output_receives_every_voice_with_its_position_and_volume()
    {
        var output = new RecordingOutput();
        _t.World.SetService<IAudioOutput>(output);
        var source = _t.Add<AudioSource>();
        source.Clip = _clip;
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(_shot, 0.5f);

        _t.Advance(0.25f, 0.05f);

        var voices = output.Last;
        Assert.Equal(2, voices.Length);
        // 0.25 s at 8000 Hz is sample 2000. The clip's own voice comes first, followed by the
        // one-shot.
        Assert.Equal((2000L, 0.8f, false), (voices[0].SamplePosition, voices[0].Volume, voices[0].IsOneShot));
        // A one-shot's volume is multiplied by the source's: 0.5 × 0.8 = 0.4.
        Assert.Equal((2000L, 0.4f, true), (voices[1].SamplePosition, voices[1].Volume, voices[1].IsOneShot));
        // Ids must differ within one source, because an output such as AudioMixer uses them to
        // follow a voice from one list to the next.
        Assert.NotEqual(voices[0].Id, voices[1].Id);

        source.Mute = true;
        _t.Step(0.05f);
        Assert.All(output.Last, v => Assert.Equal(0f, v.Volume));
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        var obj = _t.Create("Music");
        // The object is switched off before the component is added, so PlayOnAwake and the clip
        // are set before the source first becomes active.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        _t.Advance(0.5f, 0.05f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 4);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public AudioVoice[] Last = [];
        /// <summary>
        /// The list is copied, so later changes to it by the sender cannot alter what was recorded.
        /// Only the latest call is kept.
        /// </summary>
        public void Mix(IReadOnlyList<AudioVoice> voices) => Last = [.. voices];
    }
}
