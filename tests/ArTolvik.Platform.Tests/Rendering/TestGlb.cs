/*
 * Builds a complete binary glTF in memory, so tests need no model file. TwoCubes writes the
 * vertex, index and animation data into one buffer, fills a JSON template with offsets computed
 * from the sizes of that data, and wraps both in the GLB container. The order of the writes and
 * the order of the buffer views must stay the same, because only the computed offsets tie them
 * together.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Tests.Rendering;

/// <summary>
/// Writes a small binary glTF: a "Body" cube with an "Arm" child cube (offset, half size) and a
/// one-second "Spin" clip turning the arm 90 degrees about Y.
/// </summary>
public static class TestGlb
{
    public static byte[] TwoCubes(Vector4 baseColor)
    {
        var cube = Primitives.Cube();
        // Engine meshes are left-handed; glTF is right-handed: mirror X and flip the winding.
        var pos = cube.Vertices.Select(v => new Vector3(-v.X, v.Y, v.Z)).ToArray();
        var nrm = cube.Normals.Select(v => new Vector3(-v.X, v.Y, v.Z)).ToArray();
        var idx = cube.Indices.ToArray();
        // Mirroring one axis turns each triangle inside out; swapping its last two corners, (0, 1,
        // 2) to (0, 2, 1), turns it back.
        for (var i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);

        var bin = new MemoryStream();
        var w = new BinaryWriter(bin);
        foreach (var v in pos) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
        foreach (var v in nrm) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
        // Two bytes per index, as component type 5123 in the JSON declares; the cast would cut off
        // an index above 65535.
        foreach (var i in idx) w.Write((ushort)i);
        // The clip's two key times in seconds, followed by one rotation for each: 8 bytes, then
        // 32.
        w.Write(0f); w.Write(1f);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        foreach (var q in new[] { Quaternion.Identity, quarter }) { w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); }
        w.Flush();
        // Sizes in bytes: three floats per position or normal, two bytes per index. The 36 indices
        // take 72 bytes, a multiple of four, so the floats after them stay aligned.
        int p = pos.Length * 12, ib = idx.Length * 2;
        // A culture with a decimal comma would write 0,9 and break the JSON array.
        string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        var json = """
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"Body","mesh":0,"children":[1]},{"name":"Arm","mesh":0,"translation":[1.2,0,0],"scale":[0.5,0.5,0.5]}],
             "meshes":[{"name":"cube","primitives":[{"attributes":{"POSITION":0,"NORMAL":1},"indices":2,"material":0}]}],
             "materials":[{"name":"Paint","pbrMetallicRoughness":{"baseColorFactor":[@COLOR],"metallicFactor":0}}],
             "buffers":[{"byteLength":@BL}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":@P},{"buffer":0,"byteOffset":@P,"byteLength":@P},
                            {"buffer":0,"byteOffset":@P2,"byteLength":@IB},{"buffer":0,"byteOffset":@O3,"byteLength":8},
                            {"buffer":0,"byteOffset":@O4,"byteLength":32}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":@V,"type":"VEC3","min":[-0.5,-0.5,-0.5],"max":[0.5,0.5,0.5]},
                          {"bufferView":1,"componentType":5126,"count":@V,"type":"VEC3"},
                          {"bufferView":2,"componentType":5123,"count":@I,"type":"SCALAR"},
                          {"bufferView":3,"componentType":5126,"count":2,"type":"SCALAR","min":[0],"max":[1]},
                          {"bufferView":4,"componentType":5126,"count":2,"type":"VEC4"}],
             "animations":[{"name":"Spin","channels":[{"sampler":0,"target":{"node":1,"path":"rotation"}}],"samplers":[{"input":3,"output":4,"interpolation":"LINEAR"}]}]}
            """.Replace("@COLOR", $"{F(baseColor.X)},{F(baseColor.Y)},{F(baseColor.Z)},{F(baseColor.W)}").Replace("@BL", bin.Length.ToString()).Replace("@O4", (2 * p + ib + 8).ToString()).Replace("@O3", (2 * p + ib).ToString()).Replace("@P2", (2 * p).ToString()).Replace("@IB", ib.ToString()).Replace("@P", p.ToString()).Replace("@V", pos.Length.ToString()).Replace("@I", idx.Length.ToString());
        var jsonBytes = Encoding.UTF8.GetBytes(json);
        // Chunks must end on a multiple of four. A length of 1001 needs 3 more bytes; the outer
        // remainder turns 4 into 0 when the length already fits.
        var jsonPad = (4 - jsonBytes.Length % 4) % 4;
        var binBytes = bin.ToArray();
        var binPad = (4 - binBytes.Length % 4) % 4;
        // 12 bytes of file header, plus 8 bytes of length and type before each of the two chunks.
        var total = 12 + 8 + jsonBytes.Length + jsonPad + 8 + binBytes.Length + binPad;
        var glb = new MemoryStream();
        var g = new BinaryWriter(glb);
        g.Write(0x46546C67u); g.Write(2u); g.Write((uint)total);
        // The chunk length counts the padding. JSON is padded with spaces, which a parser skips,
        // and the binary chunk with zeros.
        g.Write((uint)(jsonBytes.Length + jsonPad)); g.Write(0x4E4F534Au); g.Write(jsonBytes); for (var i = 0; i < jsonPad; i++) g.Write((byte)' ');
        g.Write((uint)(binBytes.Length + binPad)); g.Write(0x004E4942u); g.Write(binBytes); for (var i = 0; i < binPad; i++) g.Write((byte)0);
        g.Flush();
        return glb.ToArray();
    }
}
