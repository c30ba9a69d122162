using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Tests;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Tests.Games;

/// <summary>
/// A game's demo page built from its content on a headless engine, on a page that tracks from the start,
/// seen by a camera straight above it: screen pixel (1000x, 1000z) is world (x, z), so a test presses and
/// drags on pieces by their positions.
/// </summary>
internal class TopDownTable : IDisposable
{
    public readonly PointerState Pointer = new();
    public readonly GameObject Root;
    public readonly CustomTrackEvents Page;
    private readonly AssetBundle bundle;
    private readonly HeadlessHost host;

    private sealed class TopDownCamera(Transform transform) : ICameraRay
    {
        public Ray ScreenPointToRay(Vector2 p) => new(new Vector3(p.X / 1000f, transform.Position.Y, p.Y / 1000f), -Vector3.UnitY);
    }

    /// <param name="tuneSlot">Runs on the built slot before it is instantiated, e.g. to fix a seed.</param>
    /// <param name="cameraHeight">How high above the table the camera and its rays start.</param>
    public TopDownTable(HeadlessHost host, IGameContent content, Action<TemplateNode>? tuneSlot = null, float cameraHeight = 0.4f)
    {
        this.host = host;
        var built = TestSlot.Build(content, page => page.AddComponent("CustomTrackEvents").Set("enableTest", true).Set("isTrackingTest", true), tuneSlot);
        bundle = built.Bundle;
        var errors = new List<string>();
        Root = ArContentTypes.Register(new TemplateRegistry()).Instantiate(built.Template, null, new BundleTemplateAssets(bundle), errors);
        Assert.Empty(errors);
        Page = Root.GetComponentInChildren<CustomTrackEvents>()!;
        var camera = new GameObject("Camera").Transform;
        camera.Position = new Vector3(0, cameraHeight, 0);
        InteractionInput.Pointer = Pointer;
        InteractionInput.MainCamera = () => new InteractionCamera(camera, new TopDownCamera(camera));
        host.Step(2);
    }

    public void Dispose()
    {
        InteractionInput.Reset();
        bundle.Dispose();
    }

    public void Frame(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            host.Step();
            Pointer.EndFrame();
        }
    }

    public void Seconds(float s)
    {
        var end = host.Engine.RealTime + s;
        while (host.Engine.RealTime < end) Frame();
    }

    public static Vector2 Screen(Vector3 world) => new(world.X * 1000f, world.Z * 1000f);

    /// <summary>Presses at <paramref name="from"/>, drags there over <paramref name="steps"/> frames and lets go at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Pointer.MoveTo(from);
        Pointer.Down = true;
        Pointer.Held = true;
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Pointer.Held = true;
            Frame();
        }
        Pointer.Held = false;
        Pointer.Up = true;
        Frame();
    }
}
