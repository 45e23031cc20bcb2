using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Tests.Serialization;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Bundles;

/// <summary>Small bundles for the bundle tests, written to a test's own folder.</summary>
public static class BundleFixtures
{
    public const string TemplateName = "Cell";
    public const string TexturePath = "textures/wood.png";
    public const string NotesPath = "data/notes.bin";

    /// <summary>A bundle with template "Cell" (the full sample tree), a PNG texture and a bytes asset.</summary>
    public static byte[] Sample(TestWorld t)
    {
        SerialTypes.Ensure();
        var texture = new Texture2D(3, 2) { Name = "wood" };
        var notes = new TextAsset([7, 7, 7]) { Name = "notes" };
        var root = SerialTrees.Make(t, texture, notes);
        var bytes = new ContentBundleWriter()
            .AddAsset(TexturePath, AssetLoaderTests.Png(), "texture", texture)
            .AddAsset(NotesPath, [7, 7, 7], asset: notes)
            .AddTemplate(TemplateName, root)
            .ToBytes();
        t.World.Destroy(root);
        t.Step();
        return bytes;
    }

    public static string Save(TestWorld t, byte[] bytes, string name = "Cell_Android.pack3d")
    {
        string path = Path.Combine(t.World.Paths.PersistentDataPath, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
