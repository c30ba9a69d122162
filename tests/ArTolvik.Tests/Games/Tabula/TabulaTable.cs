using System.Numerics;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Games.Frame;
using ArTolvik.Games.Tabula;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Tests.Games.Tabula;

/// <summary>The demo's Tabula page built from its content on a headless engine, seen by a camera straight above it.</summary>
internal sealed class TabulaTable : TopDownTable
{
    public readonly TabulaGameManager Game;
    public readonly MainGameUIManager Ui;

    public TabulaTable(HeadlessHost host, int seed = 77)
        : base(host, new TabulaContent(), slot => slot.Components.First(c => c.Type == "TabulaGameManager").Set("seed", seed), cameraHeight: 1f)
    {
        Game = Root.GetComponentInChildren<TabulaGameManager>()!;
        Ui = Root.GetComponentInChildren<MainGameUIManager>()!;
    }

    public Vector2 NodeOnScreen(int k) => Screen(Game.nodes[k].Transform.Position);

    /// <summary>Presses on node <paramref name="from"/>, drags over a few frames and lets go on node <paramref name="to"/>.</summary>
    public void Drag(int from, int to) => Drag(NodeOnScreen(from), NodeOnScreen(to), 4);

    /// <summary>Lets every motion and pending routine of the game finish.</summary>
    public void Settle(float seconds = 3f) => Seconds(seconds);

    public int[] Nodes(int player) => (player == 0 ? Game.ballsPlayer0 : Game.ballsPlayer1).Select(b => b.container!.index).ToArray();

    public static AudioSource Sound(GameObject root, string name) =>
        root.GetComponentsInChildren<AudioSource>(includeInactive: true).First(a => a.GameObject.Name == name);
}
