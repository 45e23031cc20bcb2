/*
 * Converts a glTF file into the engine's model of nodes, mesh parts, materials and clips. Read
 * parses the bytes through SharpGLTF and hands the result to a Builder made for that one model.
 * The builder walks the scene's node tree first, creating meshes, materials and textures as nodes
 * call for them and noting each node's path, then makes clips that refer to those paths. Every
 * position, normal, rotation and animation key goes through the same two mirroring helpers, so
 * meshes, rest poses and clips agree.
 */
using System.Numerics;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;
using SharpGLTF.Schema2;
using GltfAnimation = SharpGLTF.Schema2.Animation;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// Reads glTF 2.0 models (binary .glb, or .gltf with embedded or neighbouring buffers) into a <see cref="Model"/>.
/// glTF is right-handed; the engine is left-handed, so X is mirrored (positions and normals negate x,
/// rotations negate y and z) and triangles are rewound, which keeps glTF's +Z front facing +Z. Texture v runs up.
/// Node animations (translation, rotation, scale) become clips with paths from the model's root.
/// </summary>
public static class GltfReader
{
    /// <summary>Most vertices of all meshes of one model together.</summary>
    public const int MaxVertices = 4_000_000;

    /// <param name="bytes">The .glb or .gltf file.</param>
    /// <param name="name">The model's name (its file name).</param>
    /// <param name="readRelated">Reads a neighbouring file (a .bin buffer, a texture) by its relative URI.</param>
    /// <param name="decodeImage">Turns image bytes into a texture; null leaves materials untextured.</param>
    /// <exception cref="InvalidDataException">Not a glTF model, or beyond the limits.</exception>
    public static Model Read(ReadOnlyMemory<byte> bytes, string name, Func<string, ReadOnlyMemory<byte>>? readRelated = null,
        Func<byte[], string, Texture2D?>? decodeImage = null)
    {
        ModelRoot root;
        try
        {
            // The library calls this for each file the model refers to; a model that holds all its
            // data never reaches it, so readRelated may then be null.
            var context = ReadContext.Create(uri =>
            {
                if (readRelated is null) throw new InvalidDataException($"'{name}' needs the file '{uri}' beside it");
                return new ArraySegment<byte>(readRelated(uri).ToArray());
            });
            // Asks the library to repair what it can in a slightly invalid file before giving up
            // on it.
            context.Validation = SharpGLTF.Validation.ValidationMode.TryFix;
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            root = context.ReadSchema2(stream);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Parser failures of other kinds become InvalidDataException, so callers have one type
            // to catch for a bad file; running out of memory passes through unchanged.
            throw new InvalidDataException($"'{name}' is not a readable glTF model: {e.Message}", e);
        }
        return new Builder(name, decodeImage).Build(root);
    }

    /// <summary>
    /// Holds the state of one conversion. The caches are keyed by glTF logical index, which has
    /// meaning only within one file, so an instance must not be used for a second model.
    /// </summary>
    private sealed class Builder(string name, Func<byte[], string, Texture2D?>? decodeImage)
    {
        private readonly Dictionary<int, IReadOnlyList<ModelPart>> _meshes = [];
        private readonly Dictionary<int, Rendering.Material> _materials = [];
        private readonly Dictionary<int, Texture2D?> _textures = [];
        /// <summary>
        /// Node index to path from the model's root, filled by MakeNodes and read by MakeClip.
        /// </summary>
        private readonly Dictionary<int, string> _paths = [];
        private Rendering.Material? _default;
        /// <summary>
        /// A long, so adding a huge count to the running total cannot wrap round and slip under the
        /// limit.
        /// </summary>
        private long _vertices;

        public Model Build(ModelRoot root)
        {
            // Without a default scene the first one is used; with no scene at all the model has no
            // nodes, and so no clips either.
            var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
            var nodes = scene is null ? [] : MakeNodes(scene.VisualChildren, "");
            // Must come after MakeNodes, since a channel whose node has no path yet would be
            // dropped.
            var clips = root.LogicalAnimations.Select(MakeClip).Where(c => c is not null).Cast<AnimationClip>().ToList();
            return new Model(name, nodes, clips);
        }

        /// <summary>
        /// Calls itself for the children, passing down the path so far. The root's own path is
        /// empty, so top-level nodes get no leading slash.
        /// </summary>
        private List<ModelNode> MakeNodes(IEnumerable<Node> nodes, string parentPath)
        {
            var list = new List<ModelNode>();
            var used = new HashSet<string>(StringComparer.Ordinal);
            foreach (var node in nodes)
            {
                // clip paths need names that are unique among siblings
                string baseName = string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name.Replace('/', '_');
                string nodeName = baseName;
                // Three siblings named "Arm" become "Arm", "Arm_1" and "Arm_2". The loop goes on
                // past a suffix that another sibling already took.
                for (int i = 1; !used.Add(nodeName); i++) nodeName = $"{baseName}_{i}";
                string path = parentPath.Length == 0 ? nodeName : parentPath + "/" + nodeName;
                _paths[node.LogicalIndex] = path;

                var local = node.LocalTransform.GetDecomposed();
                var parts = node.Mesh is null ? [] : Parts(node.Mesh);
                // The scale is passed on as it is: mirroring X flips directions, not the size
                // along an axis.
                list.Add(new ModelNode(nodeName, Position(local.Translation), Rotation(local.Rotation), local.Scale, parts, MakeNodes(node.VisualChildren, path)));
            }
            return list;
        }

        /// <summary>
        /// Gives one part per usable primitive. Nodes that share a mesh get the same list, so its
        /// vertices are converted and counted once.
        /// </summary>
        private IReadOnlyList<ModelPart> Parts(GltfMesh mesh)
        {
            if (_meshes.TryGetValue(mesh.LogicalIndex, out var known)) return known;
            var parts = new List<ModelPart>();
            int index = 0;
            foreach (var primitive in mesh.Primitives)
            {
                // Only plain triangle lists are read; points, lines, strips and fans are left out.
                if (primitive.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES) continue;
                var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array();
                if (positions is null || positions.Count == 0) continue;
                _vertices += positions.Count;
                // Checked before the arrays below are allocated. The total runs over all meshes
                // converted so far, not just this one.
                if (_vertices > MaxVertices) throw new InvalidDataException($"'{name}' has more than {MaxVertices} vertices");
                var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var uvs = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();

                var p = new Vector3[positions.Count];
                for (int i = 0; i < p.Length; i++) p[i] = Position(positions[i]);
                Vector3[]? n = null;
                // Normals are taken only when there is one per vertex; otherwise n stays null and
                // they are computed from the triangles below.
                if (normals is not null && normals.Count == p.Length)
                {
                    n = new Vector3[p.Length];
                    for (int i = 0; i < n.Length; i++) n[i] = Position(normals[i]);
                }
                Vector2[]? t = null;
                if (uvs is not null && uvs.Count == p.Length)
                {
                    t = new Vector2[p.Length];
                    // glTF's v runs down from the top, so a v of 0.25 becomes 0.75 here.
                    for (int i = 0; i < t.Length; i++) t[i] = new Vector2(uvs[i].X, 1f - uvs[i].Y);
                }
                var indices = new List<int>();
                // mirroring X turns every triangle over, so each is rewound
                foreach (var (a, b, c) in primitive.GetTriangleIndices()) { indices.Add(a); indices.Add(c); indices.Add(b); }

                // The index advances only for primitives that are kept, so the parts are numbered
                // from 0 without gaps.
                var m = new Rendering.Mesh { Name = $"{mesh.Name ?? "Mesh" + mesh.LogicalIndex}_{index++}" };
                m.Set(p, [.. indices], n, t);
                // Has to follow Set, because the normals are worked out from the positions and the
                // rewound triangles.
                if (n is null) m.RecalculateNormals();
                parts.Add(new ModelPart(m, MaterialFor(primitive.Material)));
            }
            _meshes[mesh.LogicalIndex] = parts;
            return parts;
        }

        /// <summary>
        /// Returns one shared material per glTF material, and a single default for all primitives
        /// that name none.
        /// </summary>
        private Rendering.Material MaterialFor(GltfMaterial? material)
        {
            if (material is null) return _default ??= new Rendering.Material { Name = "Default" };
            if (_materials.TryGetValue(material.LogicalIndex, out var known)) return known;
            // Metallic-roughness and unlit materials carry a BaseColor channel; the
            // specular-glossiness kind has Diffuse instead.
            var channel = material.FindChannel("BaseColor") ?? material.FindChannel("Diffuse");
            var factor = Vector4.One;
            if (channel is { } ch)
            {
                // First throws InvalidOperationException when no parameter has one of these names,
                // and the cast throws when the value is not a Vector4; in both cases the colour
                // stays white.
                try { factor = (Vector4)ch.Parameters.First(p => p.Name is "RGBA" or "BaseColorFactor" or "DiffuseFactor").Value; }
                catch (InvalidOperationException) { }
                catch (InvalidCastException) { }
            }
            // Only BLEND selects a transparent shader; MASK is drawn as opaque.
            bool blend = material.Alpha == AlphaMode.BLEND;
            var made = new Rendering.Material
            {
                Name = material.Name ?? $"Material{material.LogicalIndex}",
                Color = new Mathematics.Color(factor.X, factor.Y, factor.Z, factor.W),
                MainTexture = channel?.Texture is { } texture ? TextureFor(texture) : null,
                Shader = material.Unlit ? (blend ? ShaderKind.UnlitTransparent : ShaderKind.Unlit) : (blend ? ShaderKind.Transparent : ShaderKind.Lit),
            };
            _materials[material.LogicalIndex] = made;
            return made;
        }

        private Texture2D? TextureFor(Texture texture)
        {
            if (decodeImage is null) return null;
            // A null result is cached as well, so an image that gave no texture is not decoded
            // again for the next material.
            if (_textures.TryGetValue(texture.LogicalIndex, out var known)) return known;
            var image = texture.PrimaryImage;
            Texture2D? made = null;
            if (image is not null && image.Content.IsValid)
                made = decodeImage(image.Content.Content.ToArray(), $"{name}#{image.Name ?? "image" + image.LogicalIndex}");
            _textures[texture.LogicalIndex] = made;
            return made;
        }

        /// <summary>
        /// Gives null when no channel yields a curve, and Build then leaves the animation out.
        /// </summary>
        private AnimationClip? MakeClip(GltfAnimation animation)
        {
            var curves = new List<ClipCurve>();
            foreach (var channel in animation.Channels)
            {
                // Skips channels without a target and those whose node lies outside the scene that
                // was read, as such a node has no path.
                if (channel.TargetNode is not { } node || !_paths.TryGetValue(node.LogicalIndex, out var path)) continue;
                var curve = channel.TargetNodePath switch
                {
                    PropertyPath.translation => Curve(path, AnimatedProperty.LocalPosition, channel.GetTranslationSampler(), v => new Vector4(Position(v), 0f)),
                    PropertyPath.scale => Curve(path, AnimatedProperty.LocalScale, channel.GetScaleSampler(), v => new Vector4(v, 0f)),
                    PropertyPath.rotation => Curve(path, AnimatedProperty.LocalRotation, channel.GetRotationSampler(), q =>
                    {
                        // Mirrored just like the rest pose in MakeNodes; otherwise a node would
                        // jump when its clip starts.
                        var r = Rotation(q);
                        return new Vector4(r.X, r.Y, r.Z, r.W);
                    }),
                    _ => null, // morph weights are not supported
                };
                if (curve is not null) curves.Add(curve);
            }
            if (curves.Count == 0) return null;
            string clipName = string.IsNullOrEmpty(animation.Name) ? $"Take{animation.LogicalIndex}" : animation.Name;
            return new AnimationClip(clipName, curves, loop: true);
        }

        /// <summary>
        /// Packs keys of either value type into Vector4 through convert. A missing sampler or one
        /// without keys gives null, which the caller skips.
        /// </summary>
        private static ClipCurve? Curve<T>(string path, AnimatedProperty property, IAnimationSampler<T>? sampler, Func<T, Vector4> convert)
        {
            if (sampler is null) return null;
            var interpolation = sampler.InterpolationMode switch
            {
                AnimationInterpolationMode.STEP => KeyInterpolation.Step,
                AnimationInterpolationMode.CUBICSPLINE => KeyInterpolation.Smooth,
                _ => KeyInterpolation.Linear,
            };
            // a cubic spline's own tangents are dropped: its keys are kept and joined smoothly
            var keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
                ? sampler.GetCubicKeys().Select(k => new Keyframe(k.Key, convert(k.Value.Value))).ToList()
                : sampler.GetLinearKeys().Select(k => new Keyframe(k.Key, convert(k.Value))).ToList();
            return keys.Count == 0 ? null : new ClipCurve(path, property, keys, interpolation);
        }

        /// <summary>
        /// Serves points, translations and normals alike: a mirror keeps lengths, so unit normals
        /// stay unit.
        /// </summary>
        private static Vector3 Position(Vector3 v) => new(-v.X, v.Y, v.Z);

        /// <summary>
        /// Mirroring X reverses turns about Y and Z and keeps those about X: 90 degrees about Y,
        /// (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707), which is -90 degrees. Normalizing
        /// removes rounding drift in the stored values.
        /// </summary>
        private static Quaternion Rotation(Quaternion q) => Quaternion.Normalize(new Quaternion(q.X, -q.Y, -q.Z, q.W));
    }
}
