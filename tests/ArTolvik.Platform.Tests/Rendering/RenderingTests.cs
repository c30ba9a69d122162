/*
 * Tests model import, clip playback, error reporting, pooled render targets, camera maths and
 * materials against a headless engine. Apart from the materials test, each one opens its own
 * HeadlessHost, which is disposed when the test returns. Model bytes, from TestGlb or written
 * inline, are wrapped in a ModelAsset and given either to a ModelRenderer, which builds child
 * nodes under its own object, or straight to ModelLoader. Tests that read the log add a
 * MemoryLogSink to the static Log and must remove it in a finally block, or it would stay
 * registered for later tests.
 */
using System.Numerics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Tests.Rendering;

public class RenderingTests
{
    [Fact]
    public void A_gltf_model_becomes_a_node_hierarchy_with_materials_and_a_playing_clip()
    {
        using var host = new HeadlessHost();
        var asset = new ModelAsset(TestGlb.TwoCubes(new Vector4(0.9f, 0.2f, 0.1f, 1))) { Name = "robot_Prefab" };
        var holder = new GameObject("Holder");
        var renderer = holder.AddComponent<ModelRenderer>();
        // The holder is already active, so assigning the model builds the hierarchy at once: the
        // lookups below run before a single frame is stepped.
        renderer.Model = asset;

        // The path starts with the asset's name, which becomes the root node, and goes on with the
        // node names inside the glTF.
        var body = holder.Transform.Find("robot_Prefab/Body");
        var arm = holder.Transform.Find("robot_Prefab/Body/Arm");
        Assert.NotNull(body);
        Assert.NotNull(arm);
        // glTF's +X is the engine's -X: the handedness change mirrors X and keeps fronts facing +Z.
        Assert.Equal(new Vector3(-1.2f, 0, 0), arm!.LocalPosition);
        // Scale has no handedness, so it comes through without the sign change seen on the
        // position.
        Assert.Equal(new Vector3(0.5f), arm.LocalScale);
        var mr = arm.GameObject.GetComponent<MeshRenderer>()!;
        // Six faces of two triangles with three indices each make 36.
        Assert.Equal(36, mr.Mesh!.Indices.Length);
        Assert.Equal(0.9f, mr.SharedMaterial!.Color.r, 3);
        Assert.Equal(Material.Lit, mr.SharedMaterial.Shader);
        // The cube comes back as it was written: the mirroring on both sides cancels out.
        Assert.Equal(Primitives.Cube().Vertices, mr.Mesh.Vertices);

        Assert.Equal(new[] { "Spin" }, renderer.Animator!.ClipNames);
        // Half of the one-second clip should turn the arm half of its 90 degrees, so about 45; the
        // range leaves room for where the frames fall.
        host.StepSeconds(0.5f);
        // W of a unit quaternion is the cosine of half the angle, so 45 degrees shows as about
        // 0.924. Abs treats q and -q as the same rotation, and the clamp keeps rounding just above
        // 1 from turning Acos into NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(arm.LocalRotation.W), 0, 1)) * Mathf.Rad2Deg;
        Assert.InRange(angle, 40, 50);
    }

    [Fact]
    public void An_assets_front_stays_the_engines_forward_after_import()
    {
        // glTF assets face +Z; placing a model "facing the camera" turns the engine's +Z to the viewer, so the
        // import must keep +Z as +Z (and mirror X for the handedness) or models would show their backs.
        using var host = new HeadlessHost();
        var t = new GameObject("node").Transform;
        var quarterLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // glTF: +Z turns to +X
        ModelLoader.Apply(t, new Vector3(0.5f, 1, 2), quarterLeft, Vector3.One);
        Assert.Equal(new Vector3(-0.5f, 1, 2), t.LocalPosition);
        // Rotating an axis and comparing the result, not the quaternion's components, accepts
        // either sign of the same rotation.
        var forward = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), forward) < 1e-4f, forward.ToString()); // mirrored: towards -X
    }

    /// <summary>
    /// The clip lasts one second. Looping for 1.5 s wraps round to 0.5 s, or 45 degrees, while a
    /// single run holds its last key at 90 and stops. A null name plays the model's clip without a
    /// complaint; the unknown "Walk" also falls back to Spin but logs a warning.
    /// </summary>
    [Theory]
    [InlineData("Spin", true, 1.5f, 45f, true, false)]
    [InlineData("Spin", false, 1.5f, 90f, false, false)]
    [InlineData(null, false, 0.5f, 45f, true, false)]
    [InlineData("Walk", true, 0.5f, 45f, true, true)]
    public void The_renderer_plays_the_named_clip_once_or_in_a_loop(string? clip, bool loop, float seconds, float expectedAngle, bool stillPlaying, bool reported)
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // Set before the object comes alive, as a template does.
            var holder = new GameObject("Holder");
            // On an active object the model is built as soon as it is assigned, which would be
            // before Animation and Loop are set. Staying inactive lets the three be set first.
            holder.SetActive(false);
            var renderer = holder.AddComponent<ModelRenderer>();
            renderer.Model = new ModelAsset(TestGlb.TwoCubes(Vector4.One)) { Name = "robot" };
            renderer.Animation = clip;
            renderer.Loop = loop;
            holder.SetActive(true);

            host.StepSeconds(seconds);
            var arm = holder.Transform.Find("robot/Body/Arm")!;
            var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(arm.LocalRotation.W), 0, 1)) * Mathf.Rad2Deg;
            Assert.InRange(angle, expectedAngle - 5, expectedAngle + 5);
            Assert.Equal(stillPlaying, renderer.Animator!.IsPlaying);
            // Comparing with the expected flag also proves that the warning is absent in the cases
            // where the name is null or known.
            Assert.Equal(reported, sink.Contains("has no animation 'Walk' (it has Spin)", LogLevel.Warning));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Broken_model_bytes_are_reported_not_thrown_from_the_renderer()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The loader itself throws on bad bytes. The renderer below meets the same kind of
            // failure but logs it and leaves Root null, so a bad asset does not break the code
            // that assigns it.
            Assert.Throws<InvalidDataException>(() => ModelLoader.Instantiate(new ModelAsset(new byte[] { 1, 2, 3 })));
            var r = new GameObject("m").AddComponent<ModelRenderer>();
            // These bytes begin like a binary glTF but end after 8, short of the 12-byte header,
            // so reading fails later than for the three bytes above.
            r.Model = new ModelAsset("glTFxxxx"u8.ToArray()) { Name = "broken" };
            Assert.Null(r.Root);
            Assert.True(sink.Contains("could not be read"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_model_naming_an_outside_file_is_refused_without_reading_it()
    {
        using var host = new HeadlessHost();
        var secret = Path.Combine(host.DataPath, "secret.bin");
        // The file exists and has exactly the 64 bytes the buffer declares, so for the absolute
        // address a missing or short file cannot be what causes the exception.
        File.WriteAllBytes(secret, new byte[64]);
        // Apart from the buffer's address the document is consistent: four VEC3 floats take 48 of
        // the 64 bytes.
        var json = """
            {"asset":{"version":"2.0"},"buffers":[{"byteLength":64,"uri":"@URI"}],
             "bufferViews":[{"buffer":0,"byteLength":64}],"accessors":[{"bufferView":0,"componentType":5126,"count":4,"type":"VEC3","min":[0,0,0],"max":[0,0,0]}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],"nodes":[{"mesh":0}],"scenes":[{"nodes":[0]}],"scene":0}
            """;
        // Three ways of naming a file: an absolute file address, a path through the parent folder
        // and a bare name.
        foreach (var uri in new[] { new Uri(secret).AbsoluteUri, "../secret.bin", "secret.bin" })
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json.Replace("@URI", uri));
            var e = Assert.Throws<InvalidDataException>(() => ModelLoader.Instantiate(new ModelAsset(bytes) { Name = "evil" }));
            // The reason may stand in the exception or in the one it wraps, so both messages are
            // searched; a missing inner exception adds nothing.
            Assert.Contains("outside file", e.Message + e.InnerException?.Message);
        }
    }

    [Fact]
    public void Temporary_render_textures_are_reused_and_read_back()
    {
        using var host = new HeadlessHost();
        Graphics.Attach(host.Engine, new NullRenderDevice());
        var a = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a); // twice is harmless
        var b = RenderTexture.GetTemporary(64, 32);
        // If the double release had put the target into the pool twice, this request would return
        // the one b already holds, and two users would draw over each other.
        var c = RenderTexture.GetTemporary(64, 32);
        Assert.Same(a, b);
        Assert.NotSame(b, c);

        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.BackgroundColor = new Color(1, 0.5f, 0, 1);
        cam.TargetTexture = b;
        cam.Render();
        // The size is deliberately different from the target's: ReadPixels has to resize the
        // texture to 64 by 32.
        var tex = new Texture2D(1, 1);
        b.ReadPixels(tex);
        Assert.Equal((64, 32), (tex.Width, tex.Height));
        // Green 0.5 is stored in a byte as 127.5 rounded up to 128, so it does not come back as
        // exactly 0.5.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), tex.GetPixel(10, 10));
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(c);
    }

    [Fact]
    public void Camera_rays_and_projection_agree()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(host.Engine, 800, 600);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, -5);
        // (400, 300) is the middle of the 800 by 600 screen, so an unrotated camera must look
        // straight along +Z there.
        var centre = cam.ScreenPointToRay(new Vector2(400, 300));
        Assert.True(Vector3.Distance(Vector3.UnitZ, centre.Direction) < 1e-4f);

        var p = new Vector3(1, 2, 3);
        var s = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Measuring from the ray's own origin keeps the check valid whether rays start at the
        // camera or further along the line of sight.
        var toPoint = Vector3.Normalize(p - ray.Origin);
        Assert.True(Vector3.Distance(toPoint, ray.Direction) < 1e-4f, $"{toPoint} vs {ray.Direction}");
        // The point is 1 to the right of the camera and, at height 2 against 1, also 1 above it.
        // Screen Y therefore grows upwards.
        Assert.True(s.X > 400 && s.Y > 300, "up and right of the camera is up and right on screen");
    }

    [Fact]
    public void Materials_keep_named_properties_and_copies_are_independent()
    {
        var m = new Material(Material.Unlit);
        var capture = new Texture2D(4, 4);
        m.SetTexture("_CaptureTex", capture);
        m.SetFloat("_Offset", 0.25f);
        m.SetColor("_Color", Color.Red);
        // The copy gets its own property values but refers to the same texture object, so changing
        // its offset leaves the source at 0.25.
        var copy = new Material(m);
        copy.SetFloat("_Offset", 0.75f);
        Assert.Same(capture, copy.GetTexture("_CaptureTex"));
        Assert.Equal(0.25f, m.GetFloat("_Offset"));
        // Color reads the value stored under "_Color", so setting either is seen through the
        // property.
        Assert.Equal(Color.Red, copy.Color);
        // A texture slot rejects an asset that is not a texture when it is set, not later when
        // drawing.
        Assert.Throws<ArgumentException>(() => m.SetTexture("_MainTex", new TextAsset(Array.Empty<byte>())));
    }
}
