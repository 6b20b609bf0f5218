/*
 * Loads small models and materials through the resource system and checks what comes out. One
 * method builds a skinned triangle as glTF JSON plus binary data, and two others wrap that same
 * pair as a text file with embedded data or as a binary container, so both formats must give the
 * same mesh. The remaining tests cover resources that are missing, broken or of another kind,
 * which answer null, and materials that refer to a texture by path. Files go into a temporary
 * packaged folder, and logged errors are captured for checking.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Meshes;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Meshes;

public sealed class GltfMeshTests : IDisposable
{
    private readonly TempPackagedFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    // One triangle bound to two joints (the third vertex shared half and half), without normals,
    // with one morph target "Smile" that lifts the top vertex.
    private static (string Json, byte[] Binary) Triangle()
    {
        var binary = new List<byte>();
        var views = new List<object>();
        var accessors = new List<object>();
        // Appends the bytes with a buffer view and an accessor of their own and returns the
        // accessor's index. Both lists grow together, so that index also names the view, which the
        // replaced accessors below rely on. Padding to four bytes comes first, since glTF wants
        // the data aligned to its component size.
        int Add(byte[] bytes, int componentType, int count, string type)
        {
            while (binary.Count % 4 != 0) binary.Add(0);
            views.Add(new { buffer = 0, byteOffset = binary.Count, byteLength = bytes.Length });
            binary.AddRange(bytes);
            accessors.Add(new { bufferView = views.Count - 1, componentType, count, type });
            return accessors.Count - 1;
        }
        byte[] Floats(params float[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();
        // Component types follow glTF: 5126 is a 32-bit float, 5121 an unsigned byte and 5123 an
        // unsigned 16-bit integer.
        var position = Add(Floats(0, 0, 0, 1, 0, 0, 0, 1, 0), 5126, 3, "VEC3");
        // glTF requires the smallest and largest values on position accessors, which the helper
        // does not write, so the entry is replaced; the morph target below needs the same.
        accessors[position] = new { bufferView = position, componentType = 5126, count = 3, type = "VEC3", min = new[] { 0f, 0, 0 }, max = new[] { 1f, 1, 0 } };
        var uv = Add(Floats(0, 0, 1, 0, 0, 1), 5126, 3, "VEC2");
        // Four joint numbers per vertex, matched by four weights: the third vertex names joints 0
        // and 1 at 0.5 each.
        var joints = Add([0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0], 5121, 3, "VEC4");
        var weights = Add(Floats(1, 0, 0, 0, 1, 0, 0, 0, 0.5f, 0.5f, 0, 0), 5126, 3, "VEC4");
        // Morph targets hold offsets, not positions, so just the third vertex has a value, 0.5
        // upward.
        var smile = Add(Floats(0, 0, 0, 0, 0, 0, 0, 0.5f, 0), 5126, 3, "VEC3");
        accessors[smile] = new { bufferView = smile, componentType = 5126, count = 3, type = "VEC3", min = new[] { 0f, 0, 0 }, max = new[] { 0f, 0.5f, 0 } };
        // Little-endian 16-bit values, so these six bytes are the indices 0, 1 and 2.
        var indices = Add([0, 0, 1, 0, 2, 0], 5123, 3, "SCALAR");
        // Two matrices stored column by column: the identity for the root, and a move by -1 along
        // x that cancels the Tip node's translation of 1.
        var binds = Add(Floats(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -1, 0, 0, 1), 5126, 2, "MAT4");
        while (binary.Count % 4 != 0) binary.Add(0);
        // There is no "buffers" entry yet, because the two file forms describe the binary data
        // differently and each adds its own.
        var document = new Dictionary<string, object>
        {
            ["asset"] = new { version = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new[] { new { nodes = new[] { 0, 2 } } },
            ["nodes"] = new object[] { new { name = "Root", children = new[] { 1 } }, new { name = "Tip", translation = new[] { 1f, 0, 0 } }, new { name = "Body", mesh = 0, skin = 0 } },
            ["meshes"] = new[] { new { name = "Wing", primitives = new[] { new { attributes = new Dictionary<string, int> { ["POSITION"] = position, ["TEXCOORD_0"] = uv, ["JOINTS_0"] = joints, ["WEIGHTS_0"] = weights }, indices, targets = new[] { new Dictionary<string, int> { ["POSITION"] = smile } } } }, extras = new { targetNames = new[] { "Smile" } } } },
            ["skins"] = new[] { new { joints = new[] { 0, 1 }, inverseBindMatrices = binds } },
            ["bufferViews"] = views,
            ["accessors"] = accessors,
        };
        return (JsonSerializer.Serialize(document), binary.ToArray());
    }

    private static string AsGltf((string Json, byte[] Binary) model)
    {
        var document = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(model.Json)!;
        // The data travels inside the JSON as a base64 URI, so the text form needs no second file.
        var buffers = new[] { new { byteLength = model.Binary.Length, uri = "data:application/octet-stream;base64," + Convert.ToBase64String(model.Binary) } };
        var all = document.ToDictionary(pair => pair.Key, pair => (object)pair.Value);
        all["buffers"] = buffers;
        return JsonSerializer.Serialize(all);
    }

    private static byte[] AsGlb((string Json, byte[] Binary) model)
    {
        var document = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(model.Json)!.ToDictionary(pair => pair.Key, pair => (object)pair.Value);
        // Without a URI, the buffer stands for the binary chunk of the same container.
        document["buffers"] = new[] { new { byteLength = model.Binary.Length } };
        var json = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(document));
        // Chunks must end on a multiple of four, and JSON is padded with spaces. A length of 101
        // gets 3; the outer remainder turns a padding of 4 into 0. The binary part was already
        // padded when it was built.
        var padded = json.Concat(Enumerable.Repeat((byte)' ', (4 - json.Length % 4) % 4)).ToArray();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(0x46546C67);
        writer.Write(2);
        // The total covers the 12-byte header and both chunks, each with 8 bytes of its own
        // header, and must count the JSON after padding.
        writer.Write(12 + 8 + padded.Length + 8 + model.Binary.Length);
        writer.Write(padded.Length);
        writer.Write(0x4E4F534A);
        writer.Write(padded);
        writer.Write(model.Binary.Length);
        writer.Write(0x004E4942);
        writer.Write(model.Binary);
        return stream.ToArray();
    }

    [Theory]
    [InlineData("Models/Wing.gltf")]
    [InlineData("Models/Wing.glb")]
    public void A_gltf_file_loads_as_a_skinned_mesh_with_its_named_blend_shapes(string file)
    {
        var model = Triangle();
        if (file.EndsWith(".glb")) folder.Write("resources/" + file, AsGlb(model));
        else folder.Write("resources/" + file, AsGltf(model));

        // The path is given without an extension, so either file form is found under the same
        // name.
        var mesh = PackagedResources.Load<Mesh>("Models/Wing")!;

        Assert.Equal("Wing", mesh.Name);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], mesh.Vertices);
        Assert.Equal([0, 1, 2], mesh.Triangles);
        // The second coordinate is kept as stored; turning it over would give 1 here.
        Assert.Equal(new Vector2(1, 0), mesh.UV[1]);
        // Without normals of its own, each vertex faces away from the triangle's front.
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitZ, normal));
        Assert.True(mesh.IsSkinned);
        // The arguments alternate between bone index and weight.
        Assert.Equal(new BoneWeight(0, 0.5f, 1, 0.5f), mesh.BoneWeights[2]);
        Assert.Equal(1, mesh.BoneWeights[1].BoneIndex0);
        // The column-major floats, read in order, fit the row-vector layout of Matrix4x4, where
        // the translation is in the last row, so no transposing is needed.
        Assert.Equal(Matrix4x4.CreateTranslation(-1, 0, 0), mesh.BindPoses[1]);
        Assert.Equal(1, mesh.BlendShapeCount);
        Assert.Equal("Smile", mesh.GetBlendShapeName(0));
        Assert.Equal(0, mesh.GetBlendShapeIndex("Smile"));
        // An unknown name gives -1 rather than an exception.
        Assert.Equal(-1, mesh.GetBlendShapeIndex("Frown"));
        Assert.Equal(new Vector3(0, 0.5f, 0), mesh.BlendShapes[0].DeltaVertices[2]);
        // A second load returns the mesh already loaded, so callers share one instance.
        Assert.Same(mesh, PackagedResources.Load<Mesh>("Models/Wing"));
    }

    [Fact]
    public void A_missing_broken_or_other_kind_of_resource_answers_none()
    {
        // Four bytes cannot even hold the container's 12-byte header, so loading fails and is
        // logged.
        folder.Write("resources/Models/Broken.glb", [1, 2, 3, 4]);
        folder.Write("resources/Models/Plain.material", "{\"color\": \"#FF0000FF\"}");

        Assert.Null(PackagedResources.Load<Mesh>("Models/Missing"));
        Assert.Null(PackagedResources.Load<Mesh>("Models/Broken"));
        // The file exists but holds a material, so asking for a mesh there finds none.
        Assert.Null(PackagedResources.Load<Mesh>("Models/Plain"));
        Assert.Null(PackagedResources.Load<Material>("Models/Broken"));
        Assert.Contains(log.At(LogLevel.Error), line => line.StartsWith("resource 'Models/Broken' could not be loaded"));
    }

    [Fact]
    public void A_material_names_its_colour_and_its_texture_by_path()
    {
        folder.Write("resources/Textures/Dot.png", Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
        folder.Write("resources/Materials/Dotted.material", "{\"color\": \"#10203040\", \"texture\": \"Textures/Dot\"}");
        folder.Write("resources/Materials/Lost.material", "{\"texture\": \"Textures/Nowhere\"}");

        var dotted = PackagedResources.Load<Material>("Materials/Dotted")!;
        var lost = PackagedResources.Load<Material>("Materials/Lost")!;

        // The last two digits are the alpha, here 0x40.
        Assert.Equal(new Color(0x10, 0x20, 0x30, 0x40), dotted.Color);
        Assert.Equal("Dot", dotted.GetTexture(Material.MainTextureProperty)!.Name);
        // A lost texture does not fail the material: it loads without one, and the log names both
        // paths.
        Assert.Null(lost.GetTexture(Material.MainTextureProperty));
        Assert.Contains("material 'Materials/Lost' names the texture 'Textures/Nowhere', which does not exist", log.At(LogLevel.Error));
    }
}
