/*
 * Exercises how a world's scene registry switches scenes: when a requested scene replaces the
 * current one, what survives the switch, and which requests are refused. AddScenes registers three
 * builders in a fixed order, and that order gives them build indexes 0 to 2. LoadNow makes a scene
 * available at once, while Load and Reload are followed by Step, since the switch happens at the
 * end of the stepped frame.
 */
using Hornbill.Engine.Core;
using Hornbill.Engine.Tests.Core;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Scenes;

public class SceneRegistryTests
{
    private static void AddScenes(TestWorld t, List<string> journal)
    {
        t.World.Scenes.Add("First", w => new SceneObject(w, "FirstThing").AddComponent<HookRecorder>().Journal = journal);
        t.World.Scenes.Add("Loading", w => HookRecorder.On(new SceneObject(w, "LoadingThing"), journal));
        t.World.Scenes.Add("Scene_Logo", w => new SceneObject(w, "Logo"));
    }

    [Fact]
    public void Opening_a_scene_takes_effect_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        AddScenes(t, journal);
        t.World.Scenes.LoadNow("First");
        var sound = t.Create("SoundObject");
        t.World.KeepAcrossLoads(sound);
        // The child is not marked as kept itself; it must survive the switch through its kept
        // parent.
        var soundChild = t.Create("Voice", sound);
        t.Step();

        t.World.Scenes.Load("Loading");
        // Load has only queued the switch here, so the old scene's object is still found until the
        // step.
        Assert.NotNull(t.World.Find("FirstThing"));
        t.Step();

        Assert.Null(t.World.Find("FirstThing"));
        Assert.NotNull(t.World.Find("LoadingThing"));
        Assert.Same(sound, t.World.Find("SoundObject"));
        Assert.False(soundChild.IsDestroyed);
        Assert.Equal("Loading", t.World.Scenes.Current!.Name);
        // built objects are awoken at the switch and start in the next frame
        Assert.Equal(["LoadingThing.Awake", "LoadingThing.OnEnable"], journal.Where(j => j.StartsWith("Loading")));
        t.Step();
        Assert.Contains("LoadingThing.Start", journal);
    }

    [Fact]
    public void Scenes_open_by_build_index_and_reload_rebuilds_the_current_one()
    {
        using var t = new TestWorld();
        AddScenes(t, []);
        // Index 2 is the third registration, Scene_Logo, whose builder makes "Logo".
        t.World.Scenes.Load(2);
        t.Step();
        var logo = t.World.Find("Logo");
        Assert.NotNull(logo);
        Assert.Equal(2, t.World.Scenes.Current!.BuildIndex);

        t.World.Scenes.Reload();
        t.Step();
        // The old reference is held across the reload, so a rebuilt object can be told from one
        // merely left alive.
        Assert.True(logo!.IsDestroyed);
        Assert.NotSame(logo, t.World.Find("Logo"));
    }

    [Fact]
    public void Unknown_scene_names_and_indexes_are_refused_with_the_fix_in_the_message()
    {
        using var t = new TestWorld();
        AddScenes(t, []);
        var e = Assert.Throws<ArgumentException>(() => t.World.Scenes.Load("Nowhere"));
        Assert.Contains("build list", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Scenes.Load(7));
    }
}
