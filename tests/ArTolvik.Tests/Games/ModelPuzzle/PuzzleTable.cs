using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Tests.Games.ModelPuzzle;

/// <summary>The demo's puzzle page built from its content on a headless engine, with a camera straight above it.</summary>
internal sealed class PuzzleTable : IDisposable
{
    public readonly PointerState Pointer = new();
    public readonly GameObject Root;
    public readonly CustomTrackEvents Page;
    public readonly ModelPuzzleGame Game;
    public readonly ModelPuzzleGameInfoManager Info;
    private readonly AssetBundle bundle;
    private readonly HeadlessHost host;
    private readonly Transform camera;

    private sealed class TopDownCamera(Transform transform) : ICameraRay
    {
        public Ray ScreenPointToRay(Vector2 p) => new(new Vector3(p.X / 1000f, transform.Position.Y, p.Y / 1000f), -Vector3.UnitY);
    }

    public PuzzleTable(HeadlessHost host, int seed = 31)
    {
        this.host = host;
        var writer = new AssetBundleWriter("Test_Handler");
        var root = new TemplateNode("Test_Handler");
        var page = root.AddChild("Page");
        page.AddComponent("CustomTrackEvents").Set("enableTest", true).Set("isTrackingTest", true);
        var slot = page.AddChild("ModelPuzzle");
        slot.Tag = DemoCatalogueBuilder.GameSlotTag;
        new ModelPuzzleContent().Build(new GameSlot(new DemoItem { Name = "Test" }, new DemoHandler { Model = "Test_Prefab", Game = "ModelPuzzle" }, writer, page, slot));
        slot.Components.First(c => c.Type == "ModelPuzzleGame").Set("seed", seed);
        bundle = AssetBundle.LoadFromMemory(writer.ToBytes());
        var errors = new List<string>();
        Root = ArContentTypes.Register(new TemplateRegistry()).Instantiate(new Template("Test_Handler", root), null, new BundleTemplateAssets(bundle), errors);
        Assert.Empty(errors);
        Page = Root.GetComponentInChildren<CustomTrackEvents>()!;
        Game = Root.GetComponentInChildren<ModelPuzzleGame>()!;
        Info = Root.GetComponentInChildren<ModelPuzzleGameInfoManager>()!;
        camera = new GameObject("Camera").Transform;
        camera.Position = new Vector3(0, 0.4f, 0);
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

    public ModelPuzzleManager Puzzle(string name) => Root.GetComponentsInChildren<ModelPuzzleManager>(includeInactive: true).First(p => p.GameObject.Name == "Puzzle_" + name);

    public static Vector2 Screen(Vector3 world) => new(world.X * 1000f, world.Z * 1000f);

    /// <summary>
    /// Where on the screen a press takes up <paramref name="piece"/>: loose pieces may lie across each other, and a
    /// press takes the one nearest the camera, so this looks over the piece's box for a spot where it is on top.
    /// </summary>
    public Vector2 GrabPoint(ModelPuzzleManager puzzle, ModelPuzzlePiece piece)
    {
        var box = piece.GetComponent<BoxCollider>()!.Bounds;
        for (var i = 0; i <= 6; i++)
            for (var j = 0; j <= 6; j++)
            {
                var world = box.Min + new Vector3(box.Size.X * (0.1f + 0.8f * i / 6f), 0, box.Size.Z * (0.1f + 0.8f * j / 6f));
                Pointer.MoveTo(Screen(world));
                if (ReferenceEquals(puzzle.GetClosestPiece(null, puzzle.basePiece), piece)) return Screen(world);
            }
        return Screen(box.Center);
    }

    /// <summary>Presses on a piece, drags it over a few frames and lets go over <paramref name="onto"/>.</summary>
    public void Drag(ModelPuzzlePiece piece, ModelPuzzlePiece onto)
    {
        var puzzle = piece.GetComponentInParent<ModelPuzzleManager>()!;
        var a = GrabPoint(puzzle, piece);
        var b = Screen(onto.GetComponent<BoxCollider>()!.Bounds.Center);
        Pointer.MoveTo(a);
        Pointer.Down = true;
        Pointer.Held = true;
        Frame();
        for (var i = 1; i <= 6; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(a, b, i / 6f));
            Pointer.Held = true;
            Frame();
        }
        Pointer.Held = false;
        Pointer.Up = true;
        Frame();
    }
}
