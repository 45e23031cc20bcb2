/*
 * Carries a page that has an intro through a bundle and back, then drives the intro by its button
 * and by the reset flags. One world builds and saves, a second one loads and plays, so what is
 * tested is what survived in the bundle. The other test checks the error for an intro name that is
 * not known. Both run in the LessonStatics collection, since the reset flags are raised through a
 * static call.
 */
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Lessons;

[Collection(LessonStatics.Name)]
public class LessonIntroPanelTests
{
    [Fact]
    public void The_sample_lesson_page_opens_on_its_intro_starts_from_its_button_and_starts_over_when_lock_mode_closes()
    {
        App.AppComponents.Register();
        var page = VolumeSource.LoadAll(RepositoryPaths.Content).SelectMany(v => v.Pages).First(p => p.Content.Intro is not null);
        var writer = new ContentBundleWriter();
        string bundle = Path.Combine(RepositoryPaths.NewTempFolder(), page.Name + ".pack3d");
        // The building world is disposed before the second one exists, so the page can reach the
        // test only through the saved file.
        using (var build = new TestWorld())
        {
            var root = PageTemplate.Build(build.World, new BundleAssets(writer), page, narrationWav: null);
            writer.AddTemplate(page.Name, root);
            writer.Save(bundle);
        }

        using var t = new TestWorld();
        var opened = ContentBundle.Open(bundle);
        var content = opened.Instantiate(t.World, page.Name);
        opened.Unload();
        var intro = content.GetComponentInChildren<LessonIntro>()!;
        Assert.Equal(page.Content.Intro!.Screen, intro.GetType().Name);
        var model = content.Transform.Find("Model")!.SceneObject;
        t.Step();
        Assert.False(model.ActiveSelf);
        Assert.True(intro.Intro!.ActiveSelf && intro.ButtonIntro!.ActiveSelf);
        Assert.Contains(intro.Intro.GetComponentsInChildren<Text>(), x => x.Value == page.Content.Intro.Title);

        intro.ButtonIntro.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(model.ActiveSelf);
        Assert.False(intro.Intro.ActiveSelf);

        // Unlike the button, whose effect is checked at once, the raised flags are checked only
        // after a step.
        ResetFlags.RaiseAll();
        t.Step();
        Assert.False(model.ActiveSelf);
        Assert.True(intro.Intro.ActiveSelf);
    }

    [Fact]
    public void An_unknown_intro_class_is_named_in_the_error()
    {
        using var t = new TestWorld();
        var root = t.Create("Lesson");
        var e = Assert.Throws<InvalidDataException>(() =>
            Studio.Lessons.LessonIntroPanel.Build(t.World, "SystemIntro999", root, t.Create("Content", root), new Studio.Lessons.IntroText(), Studio.Scenes.Palette.Primary));
        Assert.Contains("SystemIntro999", e.Message);
        // Beside the name that failed, the message must offer a known one; nameof keeps this check
        // in line with the class.
        Assert.Contains(nameof(SystemIntro344), e.Message);
    }
}
