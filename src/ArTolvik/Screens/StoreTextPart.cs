using ArTolvik.Download;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>A UI text as a line of the store page (name, description, download phase, error, progress).</summary>
public sealed class StoreTextPart : IStatsTextPart
{
    private readonly Text text;

    public StoreTextPart(Text text) => this.text = text;

    public string Text
    {
        get => text.Value;
        set
        {
            if (!text.IsDestroyed) text.Value = value;
        }
    }

    public bool Visible
    {
        get => text.GameObject.ActiveSelf;
        set
        {
            if (!text.IsDestroyed) text.GameObject.SetActive(value);
        }
    }
}
