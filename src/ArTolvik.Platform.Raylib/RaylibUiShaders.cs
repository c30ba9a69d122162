/*
 * Compiles interface fragment shaders on first use and binds them with a material's values. Begin
 * looks the shader up by name, uploads the float and matrix properties and switches drawing to it;
 * the caller draws and then calls End, but only when Begin returned true. Compiled shaders and
 * their uniform locations stay in one cache until Dispose, so a shader is built once however many
 * materials use it.
 */
using System.Numerics;
using ArTolvik.Platform.Rendering;
using Raylib_cs;
using Material = ArTolvik.Platform.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// The interface's own shaders: a rectangle whose image carries a "ui/..." material is drawn through one
/// of them, its float properties passed as uniforms of the same name (so "_Offset" is <c>uniform float
/// _Offset</c>) and "_RotMatrix" as four rows.
/// </summary>
internal sealed class RaylibUiShaders : IDisposable
{
    /// <summary>
    /// Draws a ring between radius 0.6 and 1, cut to an arc of _Rotation degrees; the clamp to
    /// 1..359 keeps the division by sweep valid. t runs from 0 at the tail to 1 at the head. With
    /// _Rotation 180, a pixel at 90 degrees has t = 0.5 and opacity 0.725 before the texture and
    /// tints; the last 8 % dims towards 0.6 to soften the head.
    /// </summary>
    private const string LoadingCircle = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _SpriteRotation;
        uniform float _Rotation;
        uniform float _Offset;
        out vec4 finalColor;
        vec3 hue(float h)
        {
            vec3 k = clamp(abs(mod(h * 6.0 + vec3(0.0, 4.0, 2.0), 6.0) - 3.0) - 1.0, 0.0, 1.0);
            return mix(vec3(0.25, 0.3, 0.85), k, 0.7);
        }
        void main()
        {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float r = length(p);
            float aa = fwidth(r) * 1.5;
            float ring = smoothstep(0.6 - aa, 0.6 + aa, r) * (1.0 - smoothstep(1.0 - aa * 2.0, 1.0, r));
            // Angle from the top, clockwise on screen, turned by the sprite's spin.
            float a = mod(degrees(atan(p.x, -p.y)) - _SpriteRotation, 360.0);
            float sweep = clamp(_Rotation, 1.0, 359.0);
            float t = a / sweep;
            float arc = a <= sweep ? 1.0 : 0.0;
            float head = smoothstep(0.0, 0.08, 1.0 - t);
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 c = hue(fract(_Offset + t * 0.5));
            float alpha = ring * arc * mix(0.45, 1.0, t) * max(head, 0.6);
            finalColor = vec4(c, alpha) * tex * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// fract wraps x into 0..1 whatever the texture's own wrap mode: x = 0.9 with _Offset 0.25
    /// samples at 0.15.
    /// </summary>
    private const string ScrollOffset = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Offset;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fract(fragTexCoord.x + _Offset), fragTexCoord.y);
            finalColor = texture(texture0, uv) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// Multiplies the row vector (c.x, c.y, 0, 1) by the matrix, which is why row 2 is absent and
    /// row 3 is added whole as the translation.
    /// </summary>
    private const string Window = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _RotMatrix[4];
        uniform float _Offset;
        out vec4 finalColor;
        void main()
        {
            // Row-vector convention, as the matrix was built: centre, transform, back to 0..1.
            vec2 c = fragTexCoord - 0.5;
            vec4 q = c.x * _RotMatrix[0] + c.y * _RotMatrix[1] + _RotMatrix[3];
            // A sideways drift ("_Offset") scrolls the turned picture along its own rows.
            finalColor = texture(texture0, fract(q.xy + vec2(0.5 + _Offset, 0.5))) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// Keyed by shader name. An unknown name is stored as default, with shader id 0 and a null
    /// location table, so check the id before using the table.
    /// </summary>
    private readonly Dictionary<string, (Shader Shader, Dictionary<string, int> Locations)> loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// A new interface shader needs its source here; a name that falls through to null is drawn
    /// plain.
    /// </summary>
    private static string? SourceOf(string shader) => shader switch
    {
        Material.UiLoadingCircle => LoadingCircle,
        Material.UiScrollOffset => ScrollOffset,
        Material.UiWindow => Window,
        _ => null,
    };

    /// <summary>Binds the material's shader and properties; false (nothing bound) for an unknown shader.</summary>
    public bool Begin(Material material)
    {
        if (!loaded.TryGetValue(material.Shader, out var entry))
        {
            var source = SourceOf(material.Shader);
            if (source is null)
            {
                Log.Warning($"unknown interface shader '{material.Shader}', drawn plain");
                // Remembering the failure makes later calls stop at the id check below, so the
                // warning is logged once per name and not on every draw.
                loaded[material.Shader] = default;
                return false;
            }
            entry = (RL.LoadShaderFromMemory(null, source), new Dictionary<string, int>(StringComparer.Ordinal));
            loaded[material.Shader] = entry;
        }
        if (entry.Shader.Id == 0) return false;
        // Batched geometry is drawn with the uniform values in force when the batch is flushed, so
        // whatever is pending must go out before the values change.
        Rlgl.DrawRenderBatchActive();
        foreach (var (name, value) in material.Floats)
        {
            var loc = Location(entry, name);
            // A negative location means the shader has no such active uniform; the property is
            // skipped, so a material may carry values its shader does not read.
            if (loc >= 0) RL.SetShaderValue(entry.Shader, loc, value, ShaderUniformDataType.Float);
        }
        foreach (var (name, m) in material.Matrices)
        {
            // The four rows are declared as an array, and its location is looked up through its
            // first element.
            var loc = Location(entry, name + "[0]");
            if (loc < 0) continue;
            // Matrix rows go out in order without transposing, so M41 and M42 arrive as
            // _RotMatrix[3].xy, where the shader expects the translation.
            var rows = new[] { new Vector4(m.M11, m.M12, m.M13, m.M14), new Vector4(m.M21, m.M22, m.M23, m.M24), new Vector4(m.M31, m.M32, m.M33, m.M34), new Vector4(m.M41, m.M42, m.M43, m.M44) };
            RL.SetShaderValueV(entry.Shader, loc, rows, ShaderUniformDataType.Vec4, 4);
        }
        RL.BeginShaderMode(entry.Shader);
        return true;
    }

    public void End()
    {
        RL.EndShaderMode();
    }

    private static int Location((Shader Shader, Dictionary<string, int> Locations) entry, string name)
    {
        if (!entry.Locations.TryGetValue(name, out var loc))
        {
            // The entry is a copied tuple, but its dictionary is shared with the cache, so the
            // result is kept for later calls, including -1 for a missing uniform.
            loc = RL.GetShaderLocation(entry.Shader, name);
            entry.Locations[name] = loc;
        }
        return loc;
    }

    public void Dispose()
    {
        // Needs the graphics context to be still alive. Entries with id 0 only mark unknown names
        // and own nothing to unload.
        foreach (var (_, e) in loaded)
            if (e.Shader.Id != 0) RL.UnloadShader(e.Shader);
        loaded.Clear();
    }
}
