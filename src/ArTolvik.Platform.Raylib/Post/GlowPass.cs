using System.Numerics;
using ArTolvik.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ArTolvik.Platform.Raylib.Post;

/// <summary>
/// Bloom around emissive materials: the emissive parts of the scene are drawn in their emission colour
/// into a picture a quarter of the window's size, blurred there in two rounds of a few taps (cheap at that
/// size even on software GL) and scaled by the intensity, and the result is added over the camera's
/// picture. On a frame where nothing emissive was drawn the pass does not run at all.
/// </summary>
internal sealed class GlowPass : IRaylibPostPass
{
    // Thirteen bilinear taps on two rings: soft enough that the upscaled halo shows no blocks.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 a = step, b = step * 0.5;
            vec3 sum = texture(texture0, uv).rgb * 0.16;
            vec3 inner = texture(texture0, uv + vec2(b.x, 0.0)).rgb + texture(texture0, uv - vec2(b.x, 0.0)).rgb
                       + texture(texture0, uv + vec2(0.0, b.y)).rgb + texture(texture0, uv - vec2(0.0, b.y)).rgb;
            vec3 outer = texture(texture0, uv + vec2(a.x, 0.0)).rgb + texture(texture0, uv - vec2(a.x, 0.0)).rgb
                       + texture(texture0, uv + vec2(0.0, a.y)).rgb + texture(texture0, uv - vec2(0.0, a.y)).rgb
                       + texture(texture0, uv + a * 0.7071).rgb + texture(texture0, uv - a * 0.7071).rgb
                       + texture(texture0, uv + vec2(a.x, -a.y) * 0.7071).rgb + texture(texture0, uv + vec2(-a.x, a.y) * 0.7071).rgb;
            sum += inner * 0.12 + outer * 0.045;
            finalColor = vec4(sum * intensity, 1.0);
        }
        """;

    private readonly Func<int> emissiveCount;
    private readonly Action<int, int> drawEmissive;
    private readonly Shader shader;
    private readonly int stepLoc, intensityLoc;
    // The mask, then the first blur round, then the second round back in the mask.
    private readonly RenderTexturePair pictures = new();

    /// <param name="emissiveCount">How many emissive renderers the camera drew this frame.</param>
    /// <param name="drawEmissive">Draws them, in their emission colour, with the camera's view, for a window of the given size.</param>
    public GlowPass(Func<int> emissiveCount, Action<int, int> drawEmissive)
    {
        this.emissiveCount = emissiveCount;
        this.drawEmissive = drawEmissive;
        shader = RL.LoadShaderFromMemory(null, Fragment);
        stepLoc = RL.GetShaderLocation(shader, "step");
        intensityLoc = RL.GetShaderLocation(shader, "intensity");
    }

    public string Name => PostEffect.Glow;

    public bool Prepare(PostEffect effect, int width, int height)
    {
        if (!GlowPlan.Runs(effect, emissiveCount())) return false;
        var (w, h) = GlowPlan.MaskSize(width, height);
        pictures.Ensure(w, h);
        var mask = pictures.First;
        RL.BeginTextureMode(mask);
        RL.ClearBackground(Raylib_cs.Color.Black);
        drawEmissive(width, height);
        RL.EndTextureMode();

        // Two rounds, wide then narrow, fill the gaps between the first round's taps: a smooth halo
        // for 26 reads a small pixel. The result ends in the mask picture.
        var r = GlowPlan.BlurRadius(effect.Scattering, h);
        Blur(mask, pictures.Second, r, w, h, 1f);
        Blur(pictures.Second, mask, r * 0.5f, w, h, effect.Intensity);
        return true;
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, float radius, int w, int h, float intensity)
    {
        RL.BeginTextureMode(to);
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.SetShaderValue(shader, stepLoc, new Vector2(radius / w, radius / h), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, intensityLoc, intensity, ShaderUniformDataType.Float);
        RL.BeginShaderMode(shader);
        RaylibPostChain.DrawFullScreen(from.Texture, w, h);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    public void Draw(RenderTexture2D source, bool toScreen, int width, int height, PostEffect effect, IReadOnlyList<Rectangle>? content)
    {
        RaylibPostChain.Copy(source, toScreen, width, height);
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.Additive);
        var t = pictures.First.Texture;
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndBlendMode();
    }

    public void Dispose()
    {
        pictures.Dispose();
        RL.UnloadShader(shader);
    }
}
