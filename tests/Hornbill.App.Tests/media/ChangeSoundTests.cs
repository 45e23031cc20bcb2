/*
 * Tests that a voice component picks its clip by the application language at the time it is
 * created, and that its seek, pause and stop calls reach the audio source beside it. Create builds
 * the object for both tests, so a test that depends on the language must set it before that call.
 */
using Hornbill.App.App;
using Hornbill.App.Media;
using Hornbill.Engine.Audio;

namespace Hornbill.App.Tests.Media;

public sealed class ChangeSoundTests : AppTest
{
    private static readonly AudioClip[] Voices =
        [.. Enumerable.Range(0, 4).Select(i => AudioClip.Create("voice" + i, new float[44100], 1, 44100))];

    private ChangeSound Create()
    {
        var obj = T.Create("audio content");
        ChangeSound voice;
        using (T.World.BeginBuild())
        {
            obj.AddComponent<AudioSource>();
            voice = obj.AddComponent<ChangeSound>();
            voice.clip = Voices;
        }
        return voice;
    }

    [Theory]
    [InlineData(Language.English, 0)]
    [InlineData(Language.Thailand, 2)]
    public void The_clip_of_the_language_current_at_creation_is_played(Language language, int expected)
    {
        SystemLanguage.language = language;
        var voice = Create();
        // The switch after creation must not matter: for Thailand the clip stays Voices[2].
        SystemLanguage.language = Language.Japan;

        voice.Play();

        Assert.Same(Voices[expected], voice.audio!.Clip);
        Assert.True(voice.audio.IsPlaying);
    }

    [Fact]
    public void Seek_pause_and_stop_drive_the_source()
    {
        var voice = Create();
        voice.Play();

        voice.SetSeek(0.5f);
        voice.Pause();
        // Paused time must not count: 0.2 s later the position is still 0.5.
        T.Advance(0.2f);

        Assert.Equal(0.5, voice.audio!.Time, 3);
        voice.Stop();
        Assert.False(voice.audio.IsPlaying);
    }
}
