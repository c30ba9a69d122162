/*
 * Turns a model into one GLB byte array in two passes. The first pass appends vertex, index, image
 * and animation data to a binary buffer, while View and Accessor note where each piece lies and
 * return its index. The second pass writes the JSON that refers to those indices, and then both
 * chunks are joined behind the file header. The position of an entry in the views, accessors,
 * nodes, meshes and images lists is its glTF index, so none of them may be reordered between the
 * passes.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace ArTolvik.Content.Models;

/// <summary>Writes a <see cref="GltfModel"/> as binary glTF 2.0 (one JSON chunk, one binary chunk).</summary>
public static class GlbWriter
{
    /// <summary>
    /// These numbers are fixed by glTF, which took them from OpenGL; readers compare them
    /// literally.
    /// </summary>
    private const int ArrayBuffer = 34962;
    private const int ElementArrayBuffer = 34963;
    private const int Float = 5126;
    private const int UnsignedShort = 5123;
    private const int UnsignedInt = 5125;

    public static byte[] Write(GltfModel model)
    {
        var bin = new MemoryStream();
        var views = new List<(int Offset, int Length, int? Target)>();
        // Accessors are kept as delayed writes, because their indices are needed now but their
        // JSON comes only after nodes, meshes and animations.
        var accessors = new List<Action<Utf8JsonWriter>>();

        // Appends data at the next multiple of 4 and returns its view index. If the buffer holds
        // 10 bytes, two zeros are added and the view starts at 12; the padding belongs to no
        // view's length.
        int View(byte[] data, int? target)
        {
            while (bin.Length % 4 != 0) bin.WriteByte(0);
            views.Add(((int)bin.Length, data.Length, target));
            bin.Write(data);
            return views.Count - 1;
        }

        // Describes count elements of the given type at the start of a view and returns the
        // accessor's index. The optional bounds are written only when given, as for positions and
        // key times.
        int Accessor(int view, int componentType, int count, string type, float[]? min = null, float[]? max = null)
        {
            accessors.Add(w =>
            {
                w.WriteStartObject();
                w.WriteNumber("bufferView", view);
                w.WriteNumber("componentType", componentType);
                w.WriteNumber("count", count);
                w.WriteString("type", type);
                if (min is not null) { w.WriteStartArray("min"); foreach (var v in min) w.WriteNumberValue(v); w.WriteEndArray(); }
                if (max is not null) { w.WriteStartArray("max"); foreach (var v in max) w.WriteNumberValue(v); w.WriteEndArray(); }
                w.WriteEndObject();
            });
            return accessors.Count - 1;
        }

        var nodes = model.AllNodes().ToList();
        // Roots, children and animation targets are looked up here, so each must be among AllNodes
        // or the lookup throws. A node listed twice makes ToDictionary throw.
        var nodeIndex = nodes.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i);
        var meshes = new List<(int Node, List<(int Pos, int Nrm, int Uv, int Idx, int Material)> Prims)>();
        foreach (var node in nodes)
        {
            // Nodes without primitives get no mesh entry, so mesh indices and node indices drift
            // apart; the Node field links them again.
            if (node.Primitives.Count == 0) continue;
            var prims = new List<(int, int, int, int, int)>();
            foreach (var (mesh, material) in node.Primitives)
            {
                // The bounds start inverted, so the first position replaces both. They are taken
                // per axis: (-1, 0, 2) and (1, 3, 0) give a minimum of (-1, 0, 0) and a maximum of
                // (1, 3, 2). glTF requires these bounds for POSITION.
                var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
                var pos = Accessor(View(Floats(mesh.Positions.SelectMany(p => new[] { p.X, p.Y, p.Z })), ArrayBuffer), Float, mesh.VertexCount, "VEC3",
                    new[] { min.X, min.Y, min.Z }, new[] { max.X, max.Y, max.Z });
                // Normals and UVs are counted by VertexCount too, so both lists must be as long as
                // the positions.
                var nrm = Accessor(View(Floats(mesh.Normals.SelectMany(p => new[] { p.X, p.Y, p.Z })), ArrayBuffer), Float, mesh.VertexCount, "VEC3");
                var uv = Accessor(View(Floats(mesh.Uvs.SelectMany(p => new[] { p.X, p.Y })), ArrayBuffer), Float, mesh.VertexCount, "VEC2");
                // Up to 65535 vertices the highest index is 65534, which fits 16 bits. One vertex
                // more would need 65535, a value glTF reserves, so indices then take 32 bits.
                var wide = mesh.VertexCount > ushort.MaxValue;
                var idxBytes = wide ? Ints(mesh.Indices) : Shorts(mesh.Indices);
                // Counts the indices, not the bytes, so the padding Shorts may add is never read
                // as an index.
                var idx = Accessor(View(idxBytes, ElementArrayBuffer), wide ? UnsignedInt : UnsignedShort, mesh.Indices.Count, "SCALAR");
                prims.Add((pos, nrm, uv, idx, material));
            }
            meshes.Add((nodeIndex[node], prims));
        }

        // Only materials with a texture get an entry; the stored material number lets the material
        // writer find its image later.
        var images = new List<(int View, int Material)>();
        for (var m = 0; m < model.Materials.Count; m++)
            if (model.Materials[m].PngTexture is { } png)
                images.Add((View(png, null), m));

        var anims = new List<(string Name, List<(int Node, string Path, int Input, int Output)> Channels)>();
        foreach (var anim in model.Animations)
        {
            var channels = new List<(int, string, int, int)>();
            foreach (var ch in anim.Channels)
            {
                // glTF requires the time range on an animation's input. Min and Max throw on an
                // empty array, so a channel needs at least one key.
                var input = Accessor(View(Floats(ch.Times), null), Float, ch.Times.Length, "SCALAR", new[] { ch.Times.Min() }, new[] { ch.Times.Max() });
                // The count is the number of keys, so Values must hold four floats per key for a
                // rotation and three for other paths: two rotation keys take eight floats.
                var outputAccessor = Accessor(View(Floats(ch.Values), null), Float, ch.Times.Length, ch.Path == "rotation" ? "VEC4" : "VEC3");
                channels.Add((nodeIndex[ch.Node], ch.Path, input, outputAccessor));
            }
            anims.Add((anim.Name, channels));
        }
        while (bin.Length % 4 != 0) bin.WriteByte(0);

        // Starts only once the binary data is complete and padded, since the JSON states its
        // offsets and its final length.
        var json = new MemoryStream();
        // Leaving this block disposes the writer, which flushes it; the length of json is padded
        // and read only after that.
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", "ArTolvik.Content");
            w.WriteEndObject();
            w.WriteNumber("scene", 0);
            w.WriteStartArray("scenes");
            w.WriteStartObject();
            w.WriteStartArray("nodes");
            foreach (var root in model.Roots) w.WriteNumberValue(nodeIndex[root]);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("nodes");
            foreach (var node in nodes)
            {
                w.WriteStartObject();
                w.WriteString("name", node.Name);
                // The place in the meshes list is the mesh's glTF index; -1 means the node draws
                // nothing itself.
                var meshIndex = meshes.FindIndex(m => m.Node == nodeIndex[node]);
                if (meshIndex >= 0) w.WriteNumber("mesh", meshIndex);
                // Translation, rotation and scale are left out when they equal glTF's defaults,
                // which a reader fills in by itself.
                if (node.Translation != Vector3.Zero) WriteArray(w, "translation", node.Translation.X, node.Translation.Y, node.Translation.Z);
                if (node.Rotation != Quaternion.Identity) WriteArray(w, "rotation", node.Rotation.X, node.Rotation.Y, node.Rotation.Z, node.Rotation.W);
                if (node.Scale != Vector3.One) WriteArray(w, "scale", node.Scale.X, node.Scale.Y, node.Scale.Z);
                if (node.Children.Count > 0)
                {
                    w.WriteStartArray("children");
                    foreach (var c in node.Children) w.WriteNumberValue(nodeIndex[c]);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();

            if (meshes.Count > 0)
            {
                w.WriteStartArray("meshes");
                foreach (var (node, prims) in meshes)
                {
                    w.WriteStartObject();
                    w.WriteString("name", nodes[node].Name);
                    w.WriteStartArray("primitives");
                    foreach (var (pos, nrm, uv, idx, material) in prims)
                    {
                        w.WriteStartObject();
                        w.WriteStartObject("attributes");
                        w.WriteNumber("POSITION", pos);
                        w.WriteNumber("NORMAL", nrm);
                        w.WriteNumber("TEXCOORD_0", uv);
                        w.WriteEndObject();
                        w.WriteNumber("indices", idx);
                        // Written as given, so the number must be a valid position in
                        // model.Materials, whose order is kept below.
                        w.WriteNumber("material", material);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            w.WriteStartArray("materials");
            for (var m = 0; m < model.Materials.Count; m++)
            {
                var mat = model.Materials[m];
                w.WriteStartObject();
                w.WriteString("name", mat.Name);
                w.WriteStartObject("pbrMetallicRoughness");
                WriteArray(w, "baseColorFactor", mat.Colour.X, mat.Colour.Y, mat.Colour.Z, mat.Colour.W);
                // Textures are written one per image in the same order, so the image's position
                // doubles as the texture index.
                var image = images.FindIndex(i => i.Material == m);
                if (image >= 0)
                {
                    w.WriteStartObject("baseColorTexture");
                    w.WriteNumber("index", image);
                    w.WriteEndObject();
                }
                w.WriteNumber("metallicFactor", 0);
                w.WriteNumber("roughnessFactor", 0.8);
                w.WriteEndObject();
                // Blending is decided by the alpha of the colour factor alone; otherwise the
                // property is omitted and glTF's default, OPAQUE, applies.
                if (mat.Colour.W < 1) w.WriteString("alphaMode", "BLEND");
                w.WriteEndObject();
            }
            w.WriteEndArray();

            if (images.Count > 0)
            {
                // One sampler is shared by all textures, hence the fixed sampler 0 in each of
                // them.
                w.WriteStartArray("samplers");
                w.WriteStartObject();
                w.WriteNumber("magFilter", 9729);
                w.WriteNumber("minFilter", 9987);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteStartArray("images");
                foreach (var (view, _) in images)
                {
                    w.WriteStartObject();
                    w.WriteNumber("bufferView", view);
                    w.WriteString("mimeType", "image/png");
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("textures");
                for (var i = 0; i < images.Count; i++)
                {
                    w.WriteStartObject();
                    w.WriteNumber("sampler", 0);
                    w.WriteNumber("source", i);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            if (anims.Count > 0)
            {
                w.WriteStartArray("animations");
                foreach (var (name, channels) in anims)
                {
                    w.WriteStartObject();
                    w.WriteString("name", name);
                    w.WriteStartArray("samplers");
                    // One sampler is written per channel in list order, which is why channel i
                    // below can name sampler i.
                    foreach (var (_, _, input, outAccessor) in channels)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("input", input);
                        w.WriteNumber("output", outAccessor);
                        w.WriteString("interpolation", "LINEAR");
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteStartArray("channels");
                    for (var i = 0; i < channels.Count; i++)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("sampler", i);
                        w.WriteStartObject("target");
                        w.WriteNumber("node", channels[i].Node);
                        w.WriteString("path", channels[i].Path);
                        w.WriteEndObject();
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            w.WriteStartArray("accessors");
            // Runs the delayed writes in the order they were added, so each lands at the index
            // Accessor returned.
            foreach (var a in accessors) a(w);
            w.WriteEndArray();
            w.WriteStartArray("bufferViews");
            foreach (var (offset, length, target) in views)
            {
                w.WriteStartObject();
                w.WriteNumber("buffer", 0);
                w.WriteNumber("byteOffset", offset);
                w.WriteNumber("byteLength", length);
                // Image and animation views carry no target, as they are neither vertex nor index
                // data.
                if (target is { } t) w.WriteNumber("target", t);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("buffers");
            w.WriteStartObject();
            // A buffer without a uri refers to the file's own binary chunk, so this must be the
            // same padded length as in that chunk's header.
            w.WriteNumber("byteLength", bin.Length);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        while (json.Length % 4 != 0) json.WriteByte((byte)' ');

        // A 12-byte file header plus an 8-byte header for each chunk: 1000 bytes of JSON and 400
        // of binary data give 1428.
        var total = 12 + 8 + json.Length + 8 + bin.Length;
        var output = new MemoryStream();
        WriteU32(output, 0x46546C67); // "glTF"
        WriteU32(output, 2);
        WriteU32(output, (uint)total);
        WriteU32(output, (uint)json.Length);
        WriteU32(output, 0x4E4F534A); // "JSON"
        // WriteTo copies the whole stream whatever its position, so no rewind is needed.
        json.WriteTo(output);
        WriteU32(output, (uint)bin.Length);
        WriteU32(output, 0x004E4942); // "BIN"
        bin.WriteTo(output);
        return output.ToArray();
    }

    private static void WriteArray(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// GLB header fields are little-endian on every machine, so the byte order is set explicitly.
    /// </summary>
    private static void WriteU32(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }

    private static byte[] Floats(IEnumerable<float> values)
    {
        var list = values.ToArray();
        var bytes = new byte[list.Length * 4];
        for (var i = 0; i < list.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), list[i]);
        return bytes;
    }

    /// <summary>
    /// Rounds the array up to a multiple of 4 bytes, leaving zeros at the end: 3 indices need 6
    /// bytes and get 8. The cast to ushort would silently wrap larger values, so the caller must
    /// choose Ints for big meshes.
    /// </summary>
    private static byte[] Shorts(List<int> values)
    {
        var bytes = new byte[(values.Count * 2 + 3) / 4 * 4];
        for (var i = 0; i < values.Count; i++) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), (ushort)values[i]);
        return bytes;
    }

    private static byte[] Ints(List<int> values)
    {
        var bytes = new byte[values.Count * 4];
        for (var i = 0; i < values.Count; i++) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), (uint)values[i]);
        return bytes;
    }

    internal static string Utf8(byte[] b) => Encoding.UTF8.GetString(b);
}
