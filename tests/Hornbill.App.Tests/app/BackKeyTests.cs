/*
 * Checks what the Escape key does on different screens: open the home scene, end the app, or
 * toggle a question first. Each of those tests adds the component, steps once so it is running,
 * taps the key and steps again before looking at the scenes opened or at QuitRequested. A last
 * test covers which links reach the browser.
 */
using Hornbill.App.App;
using Hornbill.Engine.Input;
using Hornbill.Testing;

namespace Hornbill.App.Tests.App;

public sealed class BackKeyTests : AppTest
{
    [Fact]
    public void The_back_key_opens_the_home_scene_without_passing_through_loading()
    {
        var opened = Scenes.AddLoadingScene(T.World);
        Scenes.AddEmpty(T.World, SceneManager.HomeScene);
        Scenes.Add<SystemEscLogo>(T.World, "Lesson");
        T.World.Scenes.LoadNow("Lesson");
        // Steps without a key first, so that the home scene seen later can only come from the tap.
        T.Step();
        T.Step();
        Assert.Equal(["Lesson"], opened);

        T.Input().Tap(KeyCode.Escape);
        T.Steps(2);

        Assert.Equal(["Lesson", SceneManager.HomeScene], opened);
        Assert.False(T.World.QuitRequested);
    }

    [Fact]
    public void The_back_key_ends_the_app_from_a_screen_with_the_exit_component()
    {
        T.Add<SystemExitApp>("Exit");
        T.Step();
        Assert.False(T.World.QuitRequested);

        T.Input().Tap(KeyCode.Escape);
        T.Step();

        Assert.True(T.World.QuitRequested);
    }

    [Fact]
    public void With_a_question_the_back_key_asks_first_and_a_second_press_or_stay_takes_it_back()
    {
        var question = T.Create("Question");
        // The question starts hidden; the first press shows it, the second hides it and the third
        // shows it again for Stay to close.
        question.SetActive(false);
        var exit = T.Add<SystemExitQuestion>("Exit");
        exit.question = question;
        T.Step();

        T.Input().Tap(KeyCode.Escape);
        T.Step();
        Assert.True(question.ActiveSelf);
        Assert.False(T.World.QuitRequested);
        T.Input().Tap(KeyCode.Escape);
        T.Step();
        Assert.False(question.ActiveSelf);
        T.Input().Tap(KeyCode.Escape);
        T.Step();
        exit.Stay();
        Assert.False(question.ActiveSelf);
        Assert.False(T.World.QuitRequested);

        // Ending the app takes this explicit call; none of the presses above set QuitRequested.
        exit.ExitApp();
        Assert.True(T.World.QuitRequested);
    }

    [Fact]
    public void Other_keys_do_nothing()
    {
        T.Add<SystemExitApp>("Exit");
        T.Add<SystemEscLogo>("Home");

        T.Input().Tap(KeyCode.Space);
        T.Steps(2);

        Assert.False(T.World.QuitRequested);
        Assert.False(T.World.Scenes.HasPendingSwitch);
    }

    [Theory]
    [InlineData("https://example.org/book", true)]
    [InlineData("file:///etc/passwd", false)]
    public void Go_to_url_hands_only_web_links_to_the_browser(string url, bool opened)
    {
        var devices = TestDevices.Install(T.World);
        var manager = T.Add<SceneManager>("Menu");

        manager.GotoURL(url);

        // One assertion serves both rows: the web link must be in the list, the file link must
        // not.
        Assert.Equal(opened, devices.Browser.Opened.Contains(new Uri(url)));
    }
}
