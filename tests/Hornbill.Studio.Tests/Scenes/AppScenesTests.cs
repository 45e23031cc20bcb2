/*
 * Writes the sample volumes' scenes to a temp folder, registers that folder with a test world,
 * loads scenes by name and inspects them after a few steps. That order matters, since a scene can
 * be loaded by name only once it is registered. Later tests share one helper for this set-up; the
 * first two do it themselves because they compare the world with the written names or the volumes.
 */
using Hornbill.App.Packs;
using Hornbill.App.Services;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Scenes;

public class AppScenesTests
{
    [Fact]
    public void Every_app_scene_reads_back_and_opens_without_errors()
    {
        var volumes = VolumeSource.LoadAll(RepositoryPaths.Content);
        string folder = Path.Combine(RepositoryPaths.NewTempFolder(), "scenes");
        var names = AppScenes.Write(volumes, folder);

        using var t = new TestWorld();
        t.World.SetService(new ServiceAddresses { Registration = "http://127.0.0.1:1", ViewCounter = "http://127.0.0.1:1", ContentPacks = "http://127.0.0.1:1/packs" });
        // The comparison is ordered: registering must give back the same names in the same
        // sequence as writing did.
        Assert.Equal(names, SceneFolder.Register(t.World, folder));
        Assert.Equal(["First", "Loading", "Registration", "Scene_Logo"], names.Take(4));

        // First and Loading are checked by name and registration only; the loop does not open
        // them.
        foreach (var name in names.Where(n => n is not ("First" or "Loading")))
        {
            t.World.Scenes.Load(name);
            t.Steps(3);
            Assert.Equal(name, t.World.Scenes.Current!.Name);
            // this world has no dataset files, which the AR scenes report; nothing else may fail
            Assert.All(t.LogLines(LogLevel.Error), line => Assert.True(
                line.StartsWith("Dataset ") || line.StartsWith("No image-target dataset"), line));
        }
    }

    [Fact]
    public void A_pack_screen_lists_every_page_of_its_volume_with_its_videos()
    {
        var volumes = VolumeSource.LoadAll(RepositoryPaths.Content);
        string folder = Path.Combine(RepositoryPaths.NewTempFolder(), "scenes");
        AppScenes.Write(volumes, folder);
        using var t = new TestWorld();
        SceneFolder.Register(t.World, folder);

        t.World.Scenes.Load("Pack_Biology");
        t.Steps(3);

        var load = t.World.FindFirst<LoadFile>()!;
        var biology = volumes.First(v => v.Id == "biology");
        // Order counts here as well, and the next check relies on it by taking the second page by
        // index.
        Assert.Equal(biology.Pages.Select(p => p.Name), load.listFileDownload.Select(e => e.contentName));
        Assert.Equal(["photosynthesis.mp4"], load.listFileDownload[1].vdo);
        Assert.Equal("AR_Biology", load.folderPath);
        Assert.True(load.btnDownload!.ActiveSelf);
        // The text that shows the progress must be the button's own caption object, not another
        // text with equal wording.
        Assert.Same(load.progressDownloadText, load.btnDownload.GetComponentInChildren<Text>());
    }

    [Fact]
    public void The_registration_and_pack_screens_speak_English_and_Thai()
    {
        using var t = SampleScenes();

        t.World.Scenes.Load("Registration");
        t.Steps(2);
        var poll = t.World.FindFirst<PollSystem>()!;
        // Texts without a letter, such as numbers, symbols or empty ones, need no translation and
        // are dropped. Thai consonants count as letters, so a text in Thai alone is kept and
        // fails.
        var texts = t.World.FindAll<Text>(includeInactive: true).Select(x => x.Value).Where(v => v.Any(char.IsLetter)).ToList();
        // The four messages are fields of the poll and need not be on screen yet, so they are
        // added to the texts found in the scene.
        Assert.All([poll.missingNameText, poll.missingSchoolText, poll.failureText, poll.unreachableText, .. texts], Bilingual);

        t.World.Scenes.Load("Pack_Biology");
        t.Steps(3);
        var load = t.World.FindFirst<LoadFile>()!;
        Assert.All([load.downloadCaption, load.updateCaption, load.retryCaption, load.unreachableNote, load.failedNote, load.progressDownloadText!.Value], Bilingual);
    }

    [Fact]
    public void A_text_field_clips_its_text_at_the_sides_only()
    {
        using var t = SampleScenes();
        t.World.Scenes.Load("Registration");
        t.Steps(2);

        var fields = t.World.FindAll<InputField>(includeInactive: true).ToList();
        Assert.NotEmpty(fields);
        foreach (var field in fields)
        {
            // The masked object's own rectangle is the clip. With 40 px text it must be at least
            // 64 px high.
            var clip = field.GetComponentInChildren<Mask>()!.SceneObject.GetComponent<RectTransform>()!;
            // a Thai line of body text reaches about half its size above the letters (a vowel with a tone mark over it)
            // and a quarter below them: a clip as tall as the text cuts those marks off, in the hint and in a typed name
            foreach (var text in new[] { field.TextComponent!, (Text)field.Placeholder! })
                Assert.True(clip.Size.Y >= 1.6f * text.FontSize, $"{field.Name}: clip {clip.Size.Y} px high for {text.FontSize} px text");
        }
    }

    [Fact]
    public void Deleting_a_book_and_closing_the_app_ask_first()
    {
        using var t = SampleScenes();
        // Looks among inactive objects too, as a dialog's buttons are hidden until it opens. A
        // named parent must be exactly two levels above the button; an empty one matches anywhere.
        // Single throws unless exactly one button fits.
        Button ButtonIn(string parent, string name) => t.World.FindAll<Button>(includeInactive: true)
            .Single(b => b.Name == name && (parent.Length == 0 || b.Transform.Parent?.Parent?.SceneObject.Name == parent));

        t.World.Scenes.Load("Pack_Biology");
        t.Steps(3);
        var load = t.World.FindFirst<LoadFile>()!;
        ButtonIn("", "BtnDelete").OnClick.Invoke();
        t.Step();
        // This also proves that the folder exists to begin with; otherwise its absence at the end
        // would prove nothing.
        Assert.True(Directory.Exists(load.localPath), "nothing is deleted before the answer");
        var ask = t.World.Find("ConfirmDelete")!;
        Assert.True(ask.ActiveSelf);
        ButtonIn("ConfirmDelete", "BtnNo").OnClick.Invoke();
        Assert.False(ask.ActiveSelf);
        Assert.True(Directory.Exists(load.localPath));
        // No step is taken between these clicks and the check, so the deletion has to happen
        // within the click on BtnYes.
        ButtonIn("", "BtnDelete").OnClick.Invoke();
        ButtonIn("ConfirmDelete", "BtnYes").OnClick.Invoke();
        Assert.False(Directory.Exists(load.localPath));

        t.World.Scenes.Load("Scene_Logo");
        t.Steps(3);
        t.Input().Tap(Hornbill.Engine.Input.KeyCode.Escape);
        // The tap is only input; the world has to step once to react to it.
        t.Step();
        Assert.False(t.World.QuitRequested);
        Assert.True(t.World.Find("ConfirmExit")!.ActiveSelf);
        ButtonIn("ConfirmExit", "BtnYes").OnClick.Invoke();
        Assert.True(t.World.QuitRequested);
    }

    /// <summary>A world with the sample volumes' scenes, written by the studio, and unreachable services.</summary>
    private static TestWorld SampleScenes()
    {
        string folder = Path.Combine(RepositoryPaths.NewTempFolder(), "scenes");
        AppScenes.Write(VolumeSource.LoadAll(RepositoryPaths.Content), folder);
        // The world is handed over undisposed: the caller owns it and holds it in a using.
        var t = new TestWorld();
        t.World.SetService(new ServiceAddresses { Registration = "http://127.0.0.1:1", ViewCounter = "http://127.0.0.1:1", ContentPacks = "http://127.0.0.1:1/packs" });
        SceneFolder.Register(t.World, folder);
        return t;
    }

    /// <summary>
    /// One character of each script is enough. The second range is the Unicode block for Thai, so a
    /// text in one language only, or an empty one, fails.
    /// </summary>
    private static void Bilingual(string text) => Assert.True(
        text.Any(c => c is >= 'A' and <= 'z') && text.Any(c => c is >= '\u0E00' and <= '\u0E7F'), $"not in both languages: {text}");
}
