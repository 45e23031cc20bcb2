/*
 * Builds one small model in memory in the packagings glTF allows, so tests need no files on disk.
 * Buffer writes the raw vertex, index and animation data, and Json describes it with whatever
 * buffer URI the caller passes. Embedded puts the buffer into that URI as base64, Glb packs both
 * into one binary container, and a test can serve Buffer itself for an external URI. The offsets
 * and lengths in Json must match the write order in Buffer, so change the two together.
 */
using System.Text;

namespace Hornbill.Engine.Tests.Rendering;

/// <summary>
/// A tiny glTF model written by hand: node "Body" at (1, 0, 0) with child "Arm" turned 90° about Y carrying one
/// red triangle (0,0,0), (1,0,0), (0,1,0) facing +Z, and an animation "Slide" moving Arm from 0 to (2, 0, 0) in 1 s.
/// </summary>
internal static class GltfFixture
{
    /// <summary>
    /// The blocks take 36 + 36 + 24 + 8 + 8 + 24 = 136 bytes, the byteLength that Json declares.
    /// BinaryWriter writes little-endian, as glTF requires.
    /// </summary>
    public static byte[] Buffer()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        foreach (var f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }) w.Write(f);      // positions, 0
        foreach (var f in new float[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 }) w.Write(f);      // normals, 36
        foreach (var f in new float[] { 0, 0, 1, 0, 0, 1 }) w.Write(f);               // uvs, 72
        // Three indices take 6 bytes. The fourth value only fills up to offset 104, so the floats
        // after it start on a multiple of 4, and the view in Json covers just the 6 bytes.
        foreach (var s in new ushort[] { 0, 1, 2, 0 }) w.Write(s);                    // indices + pad, 96
        foreach (var f in new float[] { 0, 1 }) w.Write(f);                           // times, 104
        foreach (var f in new float[] { 0, 0, 0, 2, 0, 0 }) w.Write(f);               // translations, 112
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled ones insert a
    /// value. The URI goes in unescaped, so it must already be valid inside a JSON string. Arm's
    /// rotation is (0, sin 45°, 0, cos 45°), a quarter turn about Y.
    /// </summary>
    public static string Json(string bufferUri) => $$"""
    {
      "asset": { "version": "2.0" },
      "scene": 0,
      "scenes": [ { "nodes": [0] } ],
      "nodes": [
        { "name": "Body", "children": [1], "translation": [1, 0, 0] },
        { "name": "Arm", "mesh": 0, "rotation": [0, 0.70710678, 0, 0.70710678] }
      ],
      "meshes": [ { "name": "Tri", "primitives": [ { "attributes": { "POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2 }, "indices": 3, "material": 0 } ] } ],
      "materials": [ { "name": "Red", "pbrMetallicRoughness": { "baseColorFactor": [1, 0, 0, 1] } } ],
      "animations": [ { "name": "Slide", "channels": [ { "sampler": 0, "target": { "node": 1, "path": "translation" } } ],
                        "samplers": [ { "input": 4, "output": 5, "interpolation": "LINEAR" } ] } ],
      "buffers": [ { "byteLength": 136, "uri": "{{bufferUri}}" } ],
      "bufferViews": [
        { "buffer": 0, "byteOffset": 0, "byteLength": 36, "target": 34962 },
        { "buffer": 0, "byteOffset": 36, "byteLength": 36, "target": 34962 },
        { "buffer": 0, "byteOffset": 72, "byteLength": 24, "target": 34962 },
        { "buffer": 0, "byteOffset": 96, "byteLength": 6, "target": 34963 },
        { "buffer": 0, "byteOffset": 104, "byteLength": 8 },
        { "buffer": 0, "byteOffset": 112, "byteLength": 24 }
      ],
      "accessors": [
        { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
        { "bufferView": 1, "componentType": 5126, "count": 3, "type": "VEC3" },
        { "bufferView": 2, "componentType": 5126, "count": 3, "type": "VEC2" },
        { "bufferView": 3, "componentType": 5123, "count": 3, "type": "SCALAR" },
        { "bufferView": 4, "componentType": 5126, "count": 2, "type": "SCALAR", "min": [0], "max": [1] },
        { "bufferView": 5, "componentType": 5126, "count": 2, "type": "VEC3" }
      ]
    }
    """;

    /// <summary>The model as one .gltf file with its buffer embedded.</summary>
    public static byte[] Embedded() =>
        Encoding.UTF8.GetBytes(Json("data:application/octet-stream;base64," + Convert.ToBase64String(Buffer())));

    /// <summary>The model as a binary .glb: a JSON chunk and a BIN chunk.</summary>
    public static byte[] Glb()
    {
        // In a .glb, a first buffer without a URI means the BIN chunk, so the empty entry is cut
        // out. The search text must match the spacing in Json exactly, or Replace changes nothing
        // and the empty URI stays.
        var json = Encoding.UTF8.GetBytes(Json("").Replace(", \"uri\": \"\"", ""));
        // Rounds up to a multiple of 4, as chunks require: 5 becomes 8 and 8 stays 8.
        int jsonPadded = (json.Length + 3) & ~3;
        var bin = Buffer();
        int binPadded = (bin.Length + 3) & ~3;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(0x46546C67u); // "glTF"
        w.Write(2u);
        // The total counts the 12-byte file header, an 8-byte header for each of the two chunks,
        // and both padded bodies.
        w.Write((uint)(12 + 8 + jsonPadded + 8 + binPadded));
        w.Write((uint)jsonPadded);
        w.Write(0x4E4F534Au); // "JSON"
        w.Write(json);
        // The JSON chunk is padded with spaces so that it still parses. The binary chunk below
        // takes zeros, though its 136 bytes already need none.
        for (int i = json.Length; i < jsonPadded; i++) w.Write((byte)' ');
        w.Write((uint)binPadded);
        w.Write(0x004E4942u); // "BIN\0"
        w.Write(bin);
        for (int i = bin.Length; i < binPadded; i++) w.Write((byte)0);
        w.Flush();
        return ms.ToArray();
    }
}
