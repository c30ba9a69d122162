using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Games.Frame;
using ArTolvik.Games.Tabula;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Tests.Games.Tabula;

/// <summary>
/// The demo's Tabula page built from its content on a headless engine, seen by a camera straight above it:
/// screen pixel (1000x, 1000z) is world (x, z), so a test presses and drags on nodes by their positions.
/// </summary>
internal sealed class TabulaTable : IDisposable
{
    public readonly PointerState Pointer = new();
    public readonly GameObject Root;
    public readonly CustomTrackEvents Page;
    public readonly TabulaGameManager Game;
    public readonly MainGameUIManager Ui;
    private readonly AssetBundle bundle;
    private readonly HeadlessHost host;

    private sealed class TopDownCamera(Transform transform) : ICameraRay
    {
        public Transform Transform { get; } = transform;

        public Ray ScreenPointToRay(Vector2 p) => new(new Vector3(p.X / 1000f, 1f, p.Y / 1000f), -Vector3.UnitY);
    }

    public TabulaTable(HeadlessHost host, int seed = 77)
    {
        this.host = host;
        var writer = new AssetBundleWriter("Test_Handler");
        var root = new TemplateNode("Test_Handler");
        var page = root.AddChild("Page");
        page.AddComponent("CustomTrackEvents").Set("enableTest", true).Set("isTrackingTest", true);
        var slot = page.AddChild("Tabula");
        slot.Tag = DemoCatalogueBuilder.GameSlotTag;
        new TabulaContent().Build(new GameSlot(new DemoItem { Name = "Test" }, new DemoHandler { Model = "Test_Prefab", Game = "Tabula" }, writer, page, slot));
        slot.Components.First(c => c.Type == "TabulaGameManager").Set("seed", seed);
        bundle = AssetBundle.LoadFromMemory(writer.ToBytes());
        var errors = new List<string>();
        Root = ArContentTypes.Register(new TemplateRegistry()).Instantiate(new Template("Test_Handler", root), null, new BundleTemplateAssets(bundle), errors);
        Assert.Empty(errors);
        Page = Root.GetComponentInChildren<CustomTrackEvents>()!;
        Game = Root.GetComponentInChildren<TabulaGameManager>()!;
        Ui = Root.GetComponentInChildren<MainGameUIManager>()!;
        var cam = new GameObject("Camera").Transform;
        InteractionInput.Pointer = Pointer;
        InteractionInput.MainCamera = () => new InteractionCamera(cam, new TopDownCamera(cam));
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

    public Vector2 NodeOnScreen(int k) => Screen(Game.nodes[k].Transform.Position);

    /// <summary>Presses on node <paramref name="from"/>, drags over a few frames and lets go on node <paramref name="to"/>.</summary>
    public void Drag(int from, int to)
    {
        var a = NodeOnScreen(from);
        var b = NodeOnScreen(to);
        Pointer.MoveTo(a);
        Pointer.Down = true;
        Pointer.Held = true;
        Frame();
        for (var i = 1; i <= 4; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(a, b, i / 4f));
            Pointer.Held = true;
            Frame();
        }
        Pointer.Held = false;
        Pointer.Up = true;
        Frame();
    }

    /// <summary>Lets every motion and pending routine of the game finish.</summary>
    public void Settle(float seconds = 3f) => Seconds(seconds);

    public int[] Nodes(int player) => (player == 0 ? Game.ballsPlayer0 : Game.ballsPlayer1).Select(b => b.container!.index).ToArray();

    public static AudioSource Sound(GameObject root, string name) =>
        root.GetComponentsInChildren<AudioSource>(includeInactive: true).First(a => a.GameObject.Name == name);
}
