/*
 * Walks from the home screen to the settings as a user would, turns the classroom toggle on and
 * checks the effect on the running mode, the stored setting and the minimum text size.
 */
using Hornbill.App.Classroom;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Scenes;

public class SettingsSceneTests
{
    [Fact]
    public void The_home_screen_leads_to_the_settings_whose_classroom_toggle_turns_the_mode_on_at_once_and_for_the_next_start()
    {
        var volumes = VolumeSource.LoadAll(RepositoryPaths.Content);
        string folder = Path.Combine(RepositoryPaths.NewTempFolder(), "scenes");
        AppScenes.Write(volumes, folder);
        using var t = new TestWorld();
        SceneFolder.Register(t.World, folder);
        var mode = ClassroomMode.Of(t.World);
        // Started without a stored choice in play, the mode is off, which the toggle check below
        // expects.
        mode.Start(null);

        t.World.Scenes.LoadNow(AppScenes.Home);
        t.Steps(2);
        t.World.Find("Canvas/HowTo/BtnSettings")!.GetComponent<Button>()!.Press();
        // The press changes the scene over some frames, so the test waits for the name instead of
        // counting steps.
        t.StepUntil(() => t.World.Scenes.Current?.Name == SettingsScene.Name, what: "the settings screen");
        t.Steps(2);

        var row = t.World.FindFirst<ClassroomSetting>()!;
        Assert.False(row.toggle!.IsOn);
        var texts = t.World.FindAll<Text>().Select(x => x.Value).ToList();
        Assert.Contains(texts, x => x.Contains("Classroom mode") && x.Contains("โหมดห้องเรียน"));
        Assert.Contains(texts, x => x.Contains("Takes effect at once") && x.Contains("มีผลทันที"));

        row.toggle.SetIsOn(true);

        // No step follows the toggle, so switching, storing and resizing must all happen within
        // SetIsOn.
        Assert.True(mode.IsOn);
        Assert.Equal(1, t.World.Settings.GetInt(ClassroomMode.StoredKey));
        Assert.Equal(ClassroomMode.TextShare, t.World.UI.MinimumTextShare);
    }
}
