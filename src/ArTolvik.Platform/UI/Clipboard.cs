namespace ArTolvik.Platform.UI;

/// <summary>The system clipboard as the window backend provides it; a private string headless.</summary>
public static class Clipboard
{
    private static string fallback = string.Empty;

    public static Func<string>? Getter { get; set; }

    public static Action<string>? Setter { get; set; }

    public static string Text
    {
        get => Getter?.Invoke() ?? fallback;
        set
        {
            if (Setter is not null) Setter(value);
            else fallback = value;
        }
    }
}
