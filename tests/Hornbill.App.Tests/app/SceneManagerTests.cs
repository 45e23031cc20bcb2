/*
 * Follows the app's scene manager through real scene switches: going to a scene by way of Loading,
 * changing the language, and the static values that outlive a scene. The constructor lists
 * Loading, Menu and Lesson, and OpenMenu starts a test from a running Menu with an empty record of
 * opened scenes. Requests take effect over the next steps, so tests step before they compare.
 */
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Services;
using Hornbill.Engine.Core;

namespace Hornbill.App.Tests.App;

public sealed class SceneManagerTests : AppTest
{
    private readonly List<string> _opened;

    public SceneManagerTests()
    {
        _opened = Scenes.AddLoadingScene(T.World);
        Scenes.Add<SceneManager>(T.World, "Menu", m => m.nextScene = "Lesson");
        Scenes.Add<SceneManager>(T.World, "Lesson");
    }

    private SceneManager OpenMenu()
    {
        T.World.Scenes.LoadNow("Menu");
        T.Step();
        _opened.Clear();
        // Menu's component has set the static instance by now. Another scene's manager replaces
        // it, so the returned one is good only while Menu is open.
        return SceneManager.instance!;
    }

    [Fact]
    public void A_language_change_rebuilds_the_scene_last_reached_through_loading()
    {
        var menu = OpenMenu();

        menu.GotoScene("Lesson");
        T.Steps(3);
        // Fetches the instance again, because Lesson has brought its own manager.
        SceneManager.instance!.SetLanguage(Language.Thailand);
        T.Steps(3);

        Assert.Equal(["Loading", "Lesson", "Loading", "Lesson"], _opened);
        Assert.Contains("Thailand", T.LogLines());
        Assert.Equal(Language.Thailand, SystemLanguage.language);
        // Thailand is stored as the number 2; the fallback -1 would show that nothing was stored.
        Assert.Equal(2, T.World.Settings.GetInt("Language", -1));
    }

    [Fact]
    public void Set_scene_to_go_opens_nothing_until_loading_is_opened()
    {
        var menu = OpenMenu();

        menu.SetSceneToGO("Lesson");
        T.Steps(3);
        // The name is only remembered here; Loading reads it once it opens, which the second half
        // shows.
        Assert.Empty(_opened);

        T.World.Scenes.Load("Loading");
        T.Steps(3);
        Assert.Equal(["Loading", "Lesson"], _opened);
    }

    [Fact]
    public void Set_language_and_go_to_scene_opens_the_authored_next_scene()
    {
        var menu = OpenMenu();

        // 3 is the number of Japan; the scene comes from nextScene, which the constructor set to
        // Lesson.
        menu.SetLanguage_GotoScene(3);
        T.Steps(3);

        Assert.Equal(["Loading", "Lesson"], _opened);
        Assert.Equal(Language.Japan, SystemLanguage.language);
        Assert.Equal("Lesson", SceneManager.sceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_var_clears_the_lock_of_the_previous_scene_when_set(bool isResetVar)
    {
        var locked = T.Create("Locked content");
        var manager = T.Add<ObjectManagerVDO>("Page");
        SystemLock.isLock = true;
        SystemLock.lockNow = true;
        SystemLock.tempLock = locked;
        SystemLock.objManager = manager;
        // The flag is set while the scene is being built, before its manager has run a frame.
        T.World.Scenes.Add("Next", w => new SceneObject(w, "Holder").AddComponent<SceneManager>().isResetVar = isResetVar);

        T.World.Scenes.Load("Next");
        T.Steps(2);

        Assert.Equal(!isResetVar, SystemLock.isLock);
        Assert.Equal(!isResetVar, SystemLock.lockNow);
        Assert.Equal(isResetVar ? null : locked, SystemLock.tempLock);
        // The object manager is kept in both cases, even when the rest of the lock is cleared.
        Assert.Same(manager, SystemLock.objManager);
    }

    [Fact]
    public void The_stored_language_is_never_read_back()
    {
        T.World.Settings.SetInt("Language", (int)Language.Thailand);

        OpenMenu();
        T.Steps(2);

        // Language starts at English in each test; had the stored Thailand been read, it would
        // show here.
        Assert.Equal(Language.English, SystemLanguage.language);
    }

    [Fact]
    public void Model_and_app_name_are_kept_for_the_run()
    {
        var menu = OpenMenu();

        menu.GotoSetModel(12);
        menu.SetAppName("Science M4");
        T.World.Scenes.Load("Lesson");
        T.Steps(2);

        Assert.Equal(12, SystemModel.modelID);
        Assert.Equal("Science M4", PollSystem.ar_applicationname);
        Assert.NotSame(menu, SceneManager.instance);
    }

    [Fact]
    public void Load_scene_p3_opens_build_index_7_directly()
    {
        // Starts at the current count, so that Scene plus i gets build index i, up to 7. Test is
        // added afterwards, or it would take one of those places.
        for (int i = T.World.Scenes.BuildOrder.Count; i <= 7; i++) Scenes.AddEmpty(T.World, "Scene" + i);
        Scenes.Add<ScriptLoadSceneTest>(T.World, "Test");
        T.World.Scenes.LoadNow("Test");
        _opened.Clear();

        T.World.FindFirst<ScriptLoadSceneTest>()!.LoadSceneP3();
        T.Steps(2);

        Assert.Equal(["Scene7"], _opened);
    }
}
