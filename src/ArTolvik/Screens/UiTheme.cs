using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>The app's colours, sizes and corner radii in one place.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = FromHex(0x1B1F3B);
    public static readonly Color BackdropGlowA = FromHex(0x5B6CFF, 0.35f);
    public static readonly Color BackdropGlowB = FromHex(0xFF7A90, 0.25f);
    public static readonly Color Surface = FromHex(0xF5F6FB);
    public static readonly Color Card = FromHex(0xFFFFFF);
    public static readonly Color CardShadow = new(0.10f, 0.12f, 0.30f, 0.16f);
    public static readonly Color Primary = FromHex(0x5B6CFF);
    public static readonly Color PrimaryDark = FromHex(0x3F4BD1);
    public static readonly Color Accent = FromHex(0xFF6B81);
    public static readonly Color Ink = FromHex(0x1E2235);
    public static readonly Color InkSoft = FromHex(0x6B7089);
    public static readonly Color InkFaint = FromHex(0xA3A8BF);
    public static readonly Color Line = FromHex(0xE4E6F0);
    public static readonly Color Field = FromHex(0xECEEF6);
    public static readonly Color Scrim = new(0.07f, 0.08f, 0.16f, 0.55f);
    public static readonly Color Danger = FromHex(0xE5484D);
    public static readonly Color OnPrimary = FromHex(0xFFFFFF);

    /// <summary>Tiles of the category grid cycle through these.</summary>
    public static readonly Color[] TileColours =
    {
        FromHex(0x5B6CFF), FromHex(0xFF8A65), FromHex(0x26C6A6), FromHex(0xAB6CFF), FromHex(0xFFC947), FromHex(0x4FB3FF),
    };

    public const float PhoneWidth = 450;
    public const float PhoneHeight = 800;
    public const float TopBarHeight = 64;
    public const float SearchBarHeight = 60;
    public const float BottomBarHeight = 68;
    public const float CardRadius = 18;
    public const float ButtonRadius = 14;
    public const float Margin = 16;

    /// <summary>Narrowest item card of the lists' grid: one column in the phone-sized column.</summary>
    public const float CardMinWidth = 320;

    /// <summary>Narrowest category tile: two to a line in the phone-sized column.</summary>
    public const float TileMinWidth = 190;

    /// <summary>Narrowest column of the store page before it becomes one column.</summary>
    public const float StoreColumnMinWidth = 360;

    public static Color FromHex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);

    public static Color Lighter(Color c, float amount) =>
        new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);
}
