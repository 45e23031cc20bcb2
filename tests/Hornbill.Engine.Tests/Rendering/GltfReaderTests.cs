/*
 * Reads the GltfFixture model through GltfReader and checks the result in a running TestWorld.
 * glTF is right-handed and the engine left-handed, so the expected values are the fixture's with X
 * negated. The same shape test runs on each packaging from Forms through Read. The remaining tests
 * cover node animation and the errors for bad input.
 */
using System.Numerics;
using System.Text;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Rendering;

public class GltfReaderTests
{
    public static TheoryData<string> Forms => new() { "glb", "embedded", "external" };

    /// <summary>
    /// The external form serves the buffer through a callback that throws for any URI but arm.bin,
    /// so asking for a wrong name fails the test.
    /// </summary>
    private static Model Read(string form) => form switch
    {
        "glb" => GltfReader.Read(GltfFixture.Glb(), "arm.glb"),
        "embedded" => GltfReader.Read(GltfFixture.Embedded(), "arm.gltf"),
        _ => GltfReader.Read(Encoding.UTF8.GetBytes(GltfFixture.Json("arm.bin")), "arm.gltf",
            uri => uri == "arm.bin" ? GltfFixture.Buffer() : throw new InvalidDataException(uri)),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_model_keeps_its_shape_mirrored_into_left_handed_space(string form)
    {
        using var t = new TestWorld();
        var model = Read(form);

        var root = model.Instantiate(t.World);

        var arm = root.Transform.Find("Body/Arm")!;
        var mesh = arm.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Positions[1]);
        // the far corner of the triangle: glTF world (1, 0, −1), mirrored in X
        Assert.Equal(new Vector3(-1, 0, -1), arm.TransformPoint(mesh.Positions[1]), new VectorComparer(1e-5f));
        var p = mesh.Positions;
        // Mirroring one axis reverses the winding. With the old index order the edges (-1, 0, 0)
        // and (0, 1, 0) cross to -Z, against the +Z normal, so the reader has to swap two indices
        // of the triangle.
        var face = Vector3.Cross(p[mesh.Indices[1]] - p[mesh.Indices[0]], p[mesh.Indices[2]] - p[mesh.Indices[0]]);
        Assert.True(Vector3.Dot(face, mesh.Normals[0]) > 0f, "triangle was not rewound after mirroring");
        // The fixture stores (1, 0) here. glTF counts V from the top, so the reader turns V into 1
        // - V.
        Assert.Equal(new Vector2(1, 1), mesh.Uvs[1]);
        Assert.Equal(Color.Red, arm.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void Node_animations_play_through_the_models_own_controller()
    {
        using var t = new TestWorld();
        var model = Read("glb");
        var content = t.Create("Content");
        using (t.World.BeginBuild())
        {
            // as a template builds it: fields are set before the creation hooks run
            content.AddComponent<Animator>();
            content.AddComponent<ModelInstance>().Model = model;
        }

        // Slide covers 2 units in one second, so the mirrored X of -1 checked below is its halfway
        // point. The check rounds to one decimal, which leaves room for a frame more or less.
        t.Steps(30);

        var clip = Assert.Single(model.Clips);
        Assert.Equal("Slide", clip.Name);
        Assert.Equal("Body/Arm", clip.Curves[0].Path);
        var arm = content.Transform.Find("Body/Arm")!;
        Assert.Equal(-1f, arm.LocalPosition.X, 1);
        // No controller was assigned to the Animator, so this state can only come from the model's
        // clips.
        Assert.Equal("Slide", content.GetComponent<Animator>()!.CurrentStateInfo.Name);
    }

    [Fact]
    public void Not_a_model_is_reported_as_bad_data()
    {
        // Five bytes are too few even for the 12-byte .glb header, and the error must still be
        // InvalidDataException naming the file.
        var e = Assert.Throws<InvalidDataException>(() => GltfReader.Read(new byte[] { 1, 2, 3, 4, 5 }, "broken.glb"));

        Assert.Contains("'broken.glb'", e.Message);
    }

    [Fact]
    public void A_missing_neighbouring_buffer_is_reported_as_bad_data()
    {
        // No callback is passed, so the reader has no way to fetch the external buffer and must
        // name it in the error.
        var e = Assert.Throws<InvalidDataException>(() => GltfReader.Read(Encoding.UTF8.GetBytes(GltfFixture.Json("arm.bin")), "arm.gltf"));

        Assert.Contains("arm.bin", e.Message);
    }
}
