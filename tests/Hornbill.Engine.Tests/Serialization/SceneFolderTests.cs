/*
 * Runs scene folders from disk to live objects: MakeFolder writes a build list, scene files and
 * one picture, SceneFolder.Register turns the list into registered scenes, and loading a scene
 * builds its objects and assets. Good folders are checked for order, references and shared
 * sprites. Bad scenes and bad build lists must end as logged errors instead of exceptions, so
 * those tests read the world's log after the call.
 */
using Hornbill.Engine.Assets;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.Tests.Bundles;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Serialization;

public class SceneFolderTests
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the component types are registered
    /// before any JSON names "SerialProbe" or "SerialLink".
    /// </summary>
    public SceneFolderTests() => SerialTypes.Ensure();

    /// <summary>
    /// Writes the texts exactly as given, so a caller can pass malformed JSON. Creating "art" first
    /// also creates the folder above it, which the writes below need.
    /// </summary>
    private static string MakeFolder(TestWorld t, string buildList, params (string Name, string Text)[] files)
    {
        string folder = SceneFolder.DefaultFolder(t.World);
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        File.WriteAllText(Path.Combine(folder, SceneFolder.BuildListFile), buildList);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        File.WriteAllBytes(Path.Combine(folder, "art", "logo.png"), AssetLoaderTests.Png());
        return folder;
    }

    /// <summary>
    /// The bad-scene cases edit this text by replacing `"count": 4` and `art/logo.png`; if either
    /// changes here, those replacements match nothing and the scene stays valid. The link path
    /// starts at the root object's own name.
    /// </summary>
    private const string Menu = """
        { "format": 1, "objects": [ { "name": "Menu", "components": [ { "type": "SerialProbe",
          "fields": { "count": 4, "texture": { "asset": "art/logo.png" }, "link": { "ref": "Menu/Button", "component": "SerialLink" } } } ],
          "children": [ { "name": "Button", "components": [ { "type": "SerialLink" } ] } ] } ] }
        """;

    [Fact]
    public void Scenes_register_in_build_order_and_open_by_name_with_their_assets()
    {
        using var t = new TestWorld();
        string folder = MakeFolder(t, """{ "scenes": [ "Splash", "Menu" ] }""",
            ("Splash.scene.json", """{ "format": 1, "objects": [ { "name": "Splash" } ] }"""), ("Menu.scene.json", Menu));
        var built = new List<string>();

        // No folder is passed, so Register must find the files in the world's default folder,
        // where MakeFolder put them. The callback notes each scene as it is built; Splash is
        // registered but not opened, so it must not appear.
        var names = SceneFolder.Register(t.World, (w, name) => built.Add(name));
        t.World.Scenes.LoadNow("Menu");

        Assert.Equal(["Splash", "Menu"], names);
        Assert.Equal(["Splash", "Menu"], t.World.Scenes.BuildOrder.Select(s => s.Name));
        Assert.Equal(["Menu"], built);
        var probe = t.World.Find("Menu")!.GetComponent<SerialProbe>()!;
        Assert.Equal(4, probe.count);
        Assert.Equal("art/logo.png", probe.texture!.Name);
        Assert.Same(t.World.Find("Button")!.GetComponent<SerialLink>(), probe.link);
        // Index 0 is Splash, the first name in the build list.
        t.World.Scenes.Load(0);
        t.Step();
        Assert.NotNull(t.World.Find("Splash"));
        Assert.Null(t.World.Find("Menu"));
    }

    [Fact]
    public void A_picture_file_serves_a_sprite_field_and_one_picture_gives_one_sprite()
    {
        using var t = new TestWorld();
        SceneFolder.Register(t.World, MakeFolder(t, """{ "scenes": [ "Dots" ] }""", ("Dots.scene.json", """
            { "format": 1, "objects": [
              { "name": "On", "components": [ { "type": "Image", "fields": { "Sprite": { "asset": "art/logo.png" } } } ] },
              { "name": "Off", "components": [ { "type": "Image", "fields": { "Sprite": { "asset": "art/logo.png" } } } ] } ] }
            """)));

        t.World.Scenes.LoadNow("Dots");

        Assert.Empty(t.LogLines(LogLevel.Error));
        // One picture file yields a sprite named by its asset path and as large as the whole
        // texture. Both objects name the same path, so they must share one sprite instance.
        var on = t.World.Find("On")!.GetComponent<Hornbill.Engine.UI.Image>()!.Sprite!;
        Assert.Equal("art/logo.png", on.Name);
        Assert.Equal(new System.Numerics.Vector2(on.Texture.Width, on.Texture.Height), on.Size);
        Assert.Same(on, t.World.Find("Off")!.GetComponent<Hornbill.Engine.UI.Image>()!.Sprite);
    }

    [Theory]
    [InlineData("a broken scene", "field 'SerialProbe.count': expected a whole number")]
    [InlineData("an asset outside the folder", "asset path '../secret.png': the entry name holds an empty, '.' or '..' segment")]
    [InlineData("a missing asset", "asset 'art/none.png' was not found")]
    [InlineData("a missing scene file", "Menu.scene.json is missing")]
    public void A_bad_scene_is_logged_and_opens_empty(string what, string expected)
    {
        using var t = new TestWorld();
        // Each edit breaks one thing in an otherwise valid scene. The missing-file case falls to
        // the last arm with its text intact, because its fault is made below by writing no scene
        // file at all.
        string menu = what switch
        {
            "a broken scene" => Menu.Replace("\"count\": 4", "\"count\": \"four\""),
            "an asset outside the folder" => Menu.Replace("art/logo.png", "../secret.png"),
            "a missing asset" => Menu.Replace("art/logo.png", "art/none.png"),
            _ => Menu,
        };
        string folder = MakeFolder(t, """{ "scenes": [ "Menu" ] }""", what == "a missing scene file" ? [] : [("Menu.scene.json", menu)]);
        SceneFolder.Register(t.World, folder);

        // The load must return normally even though the scene is bad: the reason goes to the error
        // log and the scene opens without any root objects.
        t.World.Scenes.LoadNow("Menu");
        t.Step();

        Assert.Contains(t.LogLines(LogLevel.Error), line => line.Contains(expected));
        Assert.Empty(t.World.Roots);
    }

    /// <summary>
    /// The cases are a string where a list belongs, a repeated name, a name that carries a path,
    /// and text cut off in the middle. One bad entry rejects the whole list: "Menu" listed twice
    /// registers no scene, not one.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": "Menu" }""", "expected { \"scenes\"")]
    [InlineData("""{ "scenes": [ "Menu", "Menu" ] }""", "listed twice")]
    [InlineData("""{ "scenes": [ "../Menu" ] }""", "plain file name")]
    [InlineData("""{ "scenes": [ """, "not valid JSON")]
    public void A_bad_build_list_is_logged_and_registers_nothing(string buildList, string expected)
    {
        using var t = new TestWorld();
        string folder = MakeFolder(t, buildList, ("Menu.scene.json", Menu));

        var names = SceneFolder.Register(t.World, folder);

        Assert.Empty(names);
        Assert.Empty(t.World.Scenes.BuildOrder);
        // One log line must hold both the reason and the file name, so two unrelated errors cannot
        // satisfy the check.
        Assert.Contains(t.LogLines(LogLevel.Error), line => line.Contains(expected) && line.Contains("build.json"));
    }
}
