/*
 * Writes the sample scenes, opens the how-to scene and checks how its parts are wired. Each page
 * needs an English and a Thai text and its own dot, the slideshow one sprite per volume, and the
 * table a listener on both of its scroll areas.
 */
using Hornbill.App.App;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Scenes;

public class HowToSceneTests
{
    [Fact]
    public void The_how_to_pages_say_every_step_in_English_and_Thai_with_one_dot_each_and_their_slideshow_and_table_wired()
    {
        var volumes = VolumeSource.LoadAll(RepositoryPaths.Content);
        string folder = Path.Combine(RepositoryPaths.NewTempFolder(), "scenes");
        AppScenes.Write(volumes, folder);
        using var t = new TestWorld();
        SceneFolder.Register(t.World, folder);

        t.World.Scenes.LoadNow(HowToScene.Name);
        t.Steps(3);

        var snap = t.World.FindFirst<ScrollSnapRect>()!;
        Assert.True(snap.PageCount >= 4);
        Assert.Equal(snap.PageCount, snap.pageSelectionIcons!.ChildCount);
        Assert.NotNull(snap.selectedPage);
        var pages = snap.GetComponent<ScrollRect>()!.Content!;
        // The texts are found by child name, so renaming Text or TextThai in the scene breaks this
        // loop.
        foreach (var page in pages.Children)
        {
            Assert.False(string.IsNullOrWhiteSpace(page.Find("Text")!.SceneObject.GetComponent<Text>()!.Value), page.Name);
            Assert.Contains(page.Find("TextThai")!.SceneObject.GetComponent<Text>()!.Value, c => c is >= '\u0E00' and <= '\u0E7F');
        }
        Assert.Same(snap, t.World.FindFirst<HowToFinish>()!.scrollSnap);

        var slides = t.World.FindFirst<HowToSlide>()!;
        Assert.Equal(volumes.Count, slides.sprites.Length);
        slides.Next();
        // The label counts from one: with four volumes, a single Next from the first slide gives
        // "2/4".
        Assert.Equal($"2/{volumes.Count}", slides.text_path!.Value);

        var table = t.World.FindFirst<ScrollTable>()!;
        Assert.Equal("Table01", table.Name);
        // Exactly one: none would mean the table is not wired, two that it is wired twice.
        Assert.Equal(1, table.scrollRectTon!.OnValueChanged.ListenerCount);
        Assert.Equal(1, table.scrollRectBi!.OnValueChanged.ListenerCount);
    }
}
