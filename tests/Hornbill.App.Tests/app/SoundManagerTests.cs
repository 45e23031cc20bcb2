/*
 * Checks that SoundManager and PlaySFX share one sound object which outlives scene changes. Each
 * scene built here brings an inactive template, a manager pointing at it and a PlaySFX. The first
 * load yields an active sound object, and later loads must keep that same instance instead of
 * adding another. Sounds then play on its AudioSource; with no such object, PlaySFX logs a
 * warning.
 */
using Hornbill.App.App;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Runtime;

namespace Hornbill.App.Tests.App;

public sealed class SoundManagerTests : AppTest
{
    /// <summary>
    /// 4410 mono samples at 44100 Hz last 0.1 s, so advancing 0.2 s runs past the end of the sound.
    /// </summary>
    private static readonly AudioClip Beep = AudioClip.Create("beep", new float[4410], 1, 44100);

    private static void BuildSceneWithSoundManager(World w)
    {
        var template = new SceneObject(w, SoundManager.SoundObjectName);
        template.AddComponent<AudioSource>();
        template.SetActive(false);
        new SceneObject(w, "Sound").AddComponent<SoundManager>().template = template;
        new SceneObject(w, "Buttons").AddComponent<PlaySFX>();
    }

    /// <summary>
    /// The template is a root of the same name but inactive, so without the ActiveSelf test it
    /// would be counted too.
    /// </summary>
    private SceneObject[] SoundObjects() =>
        T.World.Roots.Where(r => r.Name == SoundManager.SoundObjectName && r.ActiveSelf).ToArray();

    [Fact]
    public void Ten_scenes_with_a_sound_manager_leave_exactly_one_sound_object()
    {
        for (int i = 0; i < 10; i++) T.World.Scenes.Add("Scene" + i, BuildSceneWithSoundManager);
        T.World.Scenes.LoadNow("Scene0");
        var first = Assert.Single(SoundObjects());

        for (int i = 1; i < 10; i++)
        {
            T.World.Scenes.Load("Scene" + i);
            T.Step();
        }

        Assert.Same(first, Assert.Single(SoundObjects()));
        Assert.True(first.KeptAcrossLoads);
        Assert.NotNull(first.GetComponent<AudioSource>());
    }

    [Fact]
    public void Play_sfx_plays_once_on_the_sound_object()
    {
        T.World.Scenes.Add("Menu", BuildSceneWithSoundManager);
        T.World.Scenes.LoadNow("Menu");
        T.Step();
        var source = SoundObjects()[0].GetComponent<AudioSource>()!;

        T.World.FindFirst<PlaySFX>()!.Play(Beep);
        T.Step();

        Assert.True(source.IsPlaying);
        // The sound plays without becoming the source's assigned clip.
        Assert.Null(source.Clip);
        T.Advance(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_sfx_without_a_sound_object_only_warns()
    {
        var sfx = T.Add<PlaySFX>("Buttons");

        sfx.Play(Beep);

        Assert.Contains(T.LogLines(LogLevel.Warning), l => l.StartsWith("PlaySFX: no \"SoundObject\"", StringComparison.Ordinal));
    }
}
