using System.Numerics;
using ArTolvik.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace ArTolvik.Platform.Raylib.Post;

/// <summary>
/// Fast approximate anti-aliasing: where the four diagonal neighbours of a pixel say an edge runs through
/// it, the picture is sampled a little way along the edge and blended, which softens the stairs of page
/// borders, the horizon and model outlines. Up to nine texture reads a pixel: on software GL that is
/// dear over a whole window, so it runs only where the camera drew models (the camera picture behind
/// them is smooth already) and the rest is copied.
/// </summary>
internal sealed class FxaaPass : IRaylibPostPass
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float strength;
        out vec4 finalColor;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            // The neighbourhood test reads whole pixels (no filtering, the cheap read on software GL).
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 hi = textureSize(texture0, 0) - 1;
            vec4 centre = texelFetch(texture0, clamp(p, ivec2(0), hi), 0);
            float lNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi), 0).rgb, LUMA);
            float lNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), hi), 0).rgb, LUMA);
            float lSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), hi), 0).rgb, LUMA);
            float lSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), hi), 0).rgb, LUMA);
            float lM = dot(centre.rgb, LUMA);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Flat areas (most of the picture) keep their pixel: no blur where there is no edge.
            if (lMax - lMin < max(0.0625, lMax * 0.166)) { finalColor = centre; return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = dot(b, LUMA);
            vec3 smoothed = (lB < lMin || lB > lMax) ? a : b;
            finalColor = vec4(mix(centre.rgb, smoothed, strength), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelLoc, strengthLoc;

    public FxaaPass()
    {
        shader = RL.LoadShaderFromMemory(null, Fragment);
        texelLoc = RL.GetShaderLocation(shader, "texel");
        strengthLoc = RL.GetShaderLocation(shader, "strength");
    }

    public string Name => PostEffect.Fxaa;

    public void Draw(RenderTexture2D target, bool toScreen, int width, int height, PostEffect effect, IReadOnlyList<Rectangle>? content)
    {
        var source = target.Texture;
        if (content is not null)
        {
            RaylibPostChain.Copy(target, toScreen, width, height);
            Rlgl.DrawRenderBatchActive();
        }
        RL.SetShaderValue(shader, texelLoc, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, strengthLoc, Math.Clamp(effect.Strength, 0f, 1f), ShaderUniformDataType.Float);
        RL.BeginShaderMode(shader);
        if (content is null) RaylibPostChain.DrawFullScreen(source, width, height);
        else
            foreach (var r in content)
            {
                // The same picture, only inside the model's area.
                RL.DrawTexturePro(source, new Rectangle(r.X, source.Height - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0, Raylib_cs.Color.White);
            }
        RL.EndShaderMode();
    }

    public void Dispose() => RL.UnloadShader(shader);
}
