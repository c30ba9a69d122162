using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>Small builders the puzzle's screens share: dots for stars and points, fading card groups.</summary>
internal static class PuzzleUi
{
    public static readonly Color StarYellow = new(1f, 0.8f, 0.15f);
    public static readonly Color Dim = new(0.8f, 0.82f, 0.88f);

    /// <summary>A round mark (a star or a point) with an outline; returns its object.</summary>
    public static GameObject Dot(Transform parent, string name, Vector2 anchor, float size, Vector2 position, Color colour)
    {
        var dot = UiKit.Panel(UiKit.Anchored(parent, name, anchor, new Vector2(size, size), position), colour, size / 2);
        dot.BorderWidth = Math.Max(2, size / 10);
        dot.BorderColor = Color.White;
        return dot.GameObject;
    }

    /// <summary>Grey places under marks, so the empty ones read as still to win.</summary>
    public static GameObject[] Row(Transform parent, string name, int count, Vector2 anchor, float size, float gap, Vector2 centre, Color colour)
    {
        var marks = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var x = centre.X + (i - (count - 1) / 2f) * (size + gap);
            Dot(parent, name + "Place" + i, anchor, size, new Vector2(x, centre.Y), Dim);
            marks[i] = Dot(parent, name + i, anchor, size, new Vector2(x, centre.Y), colour);
            marks[i].SetActive(false);
        }
        return marks;
    }

    public static CanvasGroup Group(Component card)
    {
        var group = card.GameObject.AddComponent<CanvasGroup>();
        return group;
    }

    public static void Show(CanvasGroup? group, bool on)
    {
        if (group is null) return;
        group.Alpha = on ? 1 : 0;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
