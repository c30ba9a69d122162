using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Bench;

/// <summary>
/// The catalogue's card grid at scale: a scroll view of many item cards (a card, a cover square, a
/// name and an address each) laid out by the same responsive grid as the item lists.
/// </summary>
public static class CardGridScene
{
    public sealed class Handles
    {
        public required ScrollRect Scroll { get; init; }
        public required ResponsiveCardGrid Grid { get; init; }
    }

    public static Handles Create(int cards, Vector2 reference)
    {
        var canvas = UiFactory.CreateCanvas("CardGrid", reference, 1f);
        var root = UiKit.Stretched(canvas.Transform, "Area");
        UiKit.Panel(root, UiTheme.Surface);
        var (scroll, content, grid) = UiKit.GridScroll(root, 12, new RectOffset(16, 16, 16, 24), UiTheme.CardMinWidth);
        for (var i = 0; i < cards; i++)
        {
            var rt = UiKit.Rect(content, "Card" + i);
            UiKit.Size(rt, preferredHeight: 92);
            UiKit.Panel(rt, UiTheme.Card, UiTheme.CardRadius, shadow: true);
            UiKit.Panel(UiKit.Anchored(rt, "Cover", new Vector2(0, 0.5f), new Vector2(68, 68), new Vector2(12, 0), new Vector2(0, 0.5f)), UiTheme.TileColours[i % UiTheme.TileColours.Length], 12);
            var name = UiKit.Label(rt, "Name", "Item " + i, 16, UiTheme.Ink, TextAnchor.LowerLeft, bold: true);
            name.RectTransform.Stretch(94, 46, 16, 14);
            var address = UiKit.Label(rt, "Address", "Street " + (i % 97) + ", Town " + (i % 13), 13, UiTheme.InkSoft, TextAnchor.UpperLeft);
            address.RectTransform.Stretch(94, 14, 16, 48);
        }
        return new Handles { Scroll = scroll, Grid = grid };
    }
}
