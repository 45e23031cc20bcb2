/*
 * Runs the asset loaders the way a bundle would: AssetLoaders.Default finds a loader by path,
 * Decode turns bytes into a pending result and Finish gives the asset. The Files dictionary plays
 * the bundle, and Load serves both the main file and the related files a loader asks for from it.
 * The tests cover the choice by extension, how references between files are resolved, and that bad
 * content ends in InvalidDataException.
 */
using System.Text;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Xunit;

namespace Hornbill.Engine.Tests.Rendering;

public class LoaderTests
{
    /// <summary>
    /// The tests only read this shared table. The .gltf names its buffer arm%20data.bin while the
    /// key holds a real space and a folder, so the loader has to unescape the URI and resolve it
    /// beside the model.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Files = new()
    {
        ["models/arm.glb"] = GltfFixture.Glb(),
        ["models/arm.gltf"] = Encoding.UTF8.GetBytes(GltfFixture.Json("arm%20data.bin")),
        ["models/arm data.bin"] = GltfFixture.Buffer(),
        ["clips/wave.clip"] = Encoding.UTF8.GetBytes("""{ "loop": true, "curves": [ { "path": "Arm", "property": "active", "keys": [ { "time": 0, "value": 1 } ] } ] }"""),
        ["materials/dot.png"] = ImageCodec.EncodePng(new Texture2D(2, 2)),
    };

    /// <summary>
    /// When text is given it replaces the file's content, so the path needs no entry in Files and
    /// only selects the loader and the base for relative references.
    /// </summary>
    private static Asset Load(string path, string? text = null)
    {
        var bytes = text is null ? Files[path] : Encoding.UTF8.GetBytes(text);
        var loader = AssetLoaders.Default.Find(path, null)!;
        // A related file that is not in the table throws with its path in the message, which the
        // clip test below looks for.
        return loader.Decode(new AssetInput(path, bytes, readRelated: p => Files.TryGetValue(p, out var b) ? b : throw new InvalidDataException($"no '{p}'"))).Finish();
    }

    [Theory]
    [InlineData("a.glb", typeof(ModelLoader))]
    [InlineData("a.gltf", typeof(ModelLoader))]
    [InlineData("a.material", typeof(MaterialLoader))]
    [InlineData("a.clip", typeof(AnimationClipLoader))]
    [InlineData("a.controller", typeof(AnimatorControllerLoader))]
    public void The_bundle_registry_picks_these_loaders_by_extension(string path, Type loader)
    {
        Assert.IsType(loader, AssetLoaders.Default.Find(path, null));
    }

    [Fact]
    public void A_gltf_reads_its_buffer_from_beside_it()
    {
        var model = Assert.IsType<Model>(Load("models/arm.gltf"));

        Assert.Single(model.Meshes);
    }

    [Fact]
    public void A_controller_finds_clip_files_and_model_animations_in_its_source()
    {
        // Clip paths count from the source root, not from the controller's folder: clips/wave.clip
        // is found although the controller sits in anim. The part after # picks an animation
        // inside a model file.
        var controller = Assert.IsType<AnimatorController>(Load("anim/arm.controller", """
            { "states": [ { "name": "Slide", "clip": "models/arm.glb#Slide" }, { "name": "Wave", "clip": "clips/wave.clip" } ] }
            """));

        Assert.Equal("Body/Arm", controller.States[0].Clip!.Curves[0].Path);
        Assert.True(controller.States[1].Clip!.Loop);
    }

    /// <summary>
    /// In the first row the model exists but holds no such animation. In the second the file itself
    /// is absent, and the text from Load's callback must survive in the final message.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "clip": "models/arm.glb#Nope" } ] }""", "has no animation 'Nope'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "clips/none.clip" } ] }""", "no 'clips/none.clip'")]
    public void A_controller_with_a_missing_clip_is_bad_data(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load("anim/arm.controller", json));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_material_file_sets_colour_shader_and_texture()
    {
        // Unlike clip paths, the texture is looked up beside the material, so dot.png means
        // materials/dot.png.
        var material = Assert.IsType<Material>(Load("materials/skin.material", """
            { "color": "#FF000080", "shader": "unlitTransparent", "texture": "dot.png", "textureScale": [2, 1] }
            """));

        // The last two hex digits are alpha: 80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), material.Color);
        Assert.Equal(ShaderKind.UnlitTransparent, material.Shader);
        Assert.True(material.IsTransparent);
        Assert.Equal(2, material.MainTexture!.Width);
    }

    /// <summary>
    /// An unknown key is refused instead of ignored, so a misspelling such as colour shows up.
    /// Colour names are not accepted, and a texture path may not climb out of its folder.
    /// </summary>
    [Theory]
    [InlineData("""{ "colour": "#FFFFFF" }""", "unknown key")]
    [InlineData("""{ "color": "red" }""", "\"color\"")]
    [InlineData("""{ "texture": "../../etc/passwd" }""", "outside its folder")]
    public void Bad_material_files_are_bad_data(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load("materials/skin.material", json));

        Assert.Contains(message, e.Message);
    }
}
