/*
 * Checks the pieces around a capture: projecting model vertices onto the page, the guard on
 * sprites without a handler, the crayon palette, and the surface that shows a capture on a model.
 * Objects live in a headless host, and host.Step advances one frame where a test depends on frame
 * updates. FakeDesk replaces the real desk for the palette tests and records each call, so the
 * tests can read which camera pixel was asked for and which dabs followed.
 */
using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Colouring;
using ArTolvik.Platform;

namespace ArTolvik.Tests.Colouring;

public sealed class ColouringToolsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The pointer is held in static state, so it is reset here or a held pointer would carry
        // over into the next test.
        InteractionInput.Reset();
        host.Dispose();
    }

    [Fact]
    public void Front_and_back_of_a_model_take_the_page_texel_they_cover()
    {
        // Page position comes from x and z alone: u = x / 0.1 + 0.5 and v = 0.5 - z / 0.1. The
        // first vertex, at x = -0.05 and z = 0.05, gives (0, 0). The second differs only in height
        // and normal, so it must land on the same texel.
        Vector3[] positions = { new(-0.05f, 0.02f, 0.05f), new(-0.05f, -0.01f, 0.05f), new(0.05f, 0.02f, -0.05f), new(0, 0.03f, 0) };
        Vector3[] normals = { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new Vector2[4];
        int back = BackFaceMapping.Project(positions, normals, uvs, Vector2.Zero, new Vector2(0.1f, 0.1f));
        // The returned count covers the vertices whose normal points down, here just the second.
        Assert.Equal(1, back);
        Assert.Equal(new Vector2(0, 0), uvs[0]);
        Assert.Equal(uvs[0], uvs[1]);
        Assert.Equal(new Vector2(1, 1), uvs[2]);
        Assert.Equal(new Vector2(0.5f, 0.5f), uvs[3]);
    }

    [Fact]
    public void A_capture_sprite_outside_any_handler_never_registers()
    {
        var capture = new GameObject("RegionCapture").AddComponent<RegionCapture>();
        var sprite = new GameObject("Sprite").AddComponent<RegionCaptureSprite>();
        host.Step();
        sprite.TrackFound();
        // With no handler above it, the sprite has no page to register for, so finding a target
        // must leave the capture's list empty.
        Assert.Empty(capture.registered);
        Assert.Null(sprite.arObjectHandler);
    }

    private sealed class FakeDesk : IPaintableDesk
    {
        public readonly List<(string Page, float U, float V, Color Colour)> Dabs = new();
        public readonly Dictionary<string, bool> Coloured = new();
        public Vector2 LastPixel;

        public (string Page, float U, float V)? PixelToPage(float x, float y)
        {
            // The pixel is recorded before the miss is decided, so LastPixel also changes when the
            // answer is null.
            LastPixel = new Vector2(x, y);
            // Camera x below 100 counts as off the page. The rest is scaled as a 640 by 480 image,
            // so (320, 240) gives (0.5, 0.5).
            return x < 100 ? null : ("page", x / 640f, y / 480f);
        }

        public void PaintAt(string page, float u, float v, Color colour, float radius) => Dabs.Add((page, u, v, colour));

        public void ShowColoured(string page, bool coloured) => Coloured[page] = coloured;
    }

    [Fact]
    public void The_palette_paints_where_the_camera_sees_the_pointer_and_swaps_the_coloured_page()
    {
        var desk = new FakeDesk();
        var palette = new GameObject("Palette").AddComponent<ColouringPalette>();
        palette.desk = desk;
        // The screen is twice the camera image in each direction, so the palette has to halve
        // pointer positions before asking the desk.
        palette.screenSize = () => new Vector2(1280, 960);
        palette.Select(4);

        Assert.True(palette.Paint(new Vector2(640, 480)));
        Assert.Equal(new Vector2(320, 240), desk.LastPixel);
        Assert.Equal(ColouringPalette.Crayons[4].Colour, desk.Dabs.Single().Colour);
        // Screen x = 10 becomes camera x = 5, which misses the page, so nothing is painted and the
        // call reports false.
        Assert.False(palette.Paint(new Vector2(10, 480)));

        // A stroke while painting is on leaves dabs all along it.
        var pointer = new PointerState { Position = new Vector2(600, 480), Down = true, Held = true };
        InteractionInput.Pointer = pointer;
        palette.paintMode = true;
        host.Step();
        // Down marks only the frame of the press while Held stays true, so the second step
        // continues the stroke instead of starting another.
        pointer.Down = false;
        pointer.MoveTo(new Vector2(900, 480));
        host.Step();
        // The pointer jumps 300 screen pixels in one frame. One dab per frame would leave three in
        // all, counting the earlier Paint call, so more than five proves that the gap is filled
        // in.
        Assert.True(desk.Dabs.Count > 5);

        Assert.True(palette.SwapColoured(new Vector2(640, 480)));
        Assert.True(desk.Coloured["page"]);
        palette.SwapColoured(new Vector2(640, 480));
        Assert.False(desk.Coloured["page"]);
    }
}

public sealed class RendererDrawingSurfaceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_capture_and_the_fade_reach_only_the_drawing_material()
    {
        var model = new GameObject("Model");
        var drawing = ArTolvik.Platform.Rendering.MeshRenderer.CreatePrimitive(ArTolvik.Platform.Rendering.PrimitiveType.Cube, "Card");
        drawing.Transform.SetParent(model.Transform, false);
        // The material's name is what tells the two cubes apart, and it is set before the surface
        // component is added.
        drawing.GetComponent<ArTolvik.Platform.Rendering.MeshRenderer>()!.SharedMaterial!.Name = "Drawing";
        var frame = ArTolvik.Platform.Rendering.MeshRenderer.CreatePrimitive(ArTolvik.Platform.Rendering.PrimitiveType.Cube, "Frame");
        frame.Transform.SetParent(model.Transform, false);
        var surface = model.AddComponent<RendererDrawingSurface>();
        var capture = new ArTolvik.Platform.Assets.Texture2D(64, 64);

        surface.SetTexture("_CaptureTex", capture);
        surface.Color = Color.White.WithAlpha(0.5f);

        var drawn = drawing.GetComponent<ArTolvik.Platform.Rendering.MeshRenderer>()!.Material;
        Assert.Same(capture, drawn.GetTexture("_CaptureTex"));
        // The capture goes into the named slot and also becomes the main texture.
        Assert.Same(capture, drawn.MainTexture);
        Assert.Equal(0.5f, drawn.Color.a);
        // An alpha below 1 has to move the material to the transparent queue, or the fade would
        // not blend.
        Assert.True(drawn.RenderQueueTransparent);
        var other = frame.GetComponent<ArTolvik.Platform.Rendering.MeshRenderer>()!.Material;
        Assert.Null(other.GetTexture("_CaptureTex"));
        Assert.Equal(1f, other.Color.a);
    }
}
