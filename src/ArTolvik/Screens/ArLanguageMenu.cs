using System.Numerics;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Screens;

/// <summary>
/// The AR view's language menu: a chip with the current language's code that opens a panel of the five
/// languages. Choosing one switches the texts and the language of narrations and language-bound
/// content without leaving the AR view.
/// </summary>
public sealed class ArLanguageMenu : Component
{
    public const float RowHeight = 44;
    public static readonly string[] Codes = [LanguageCodes.Italian, LanguageCodes.English, LanguageCodes.French, LanguageCodes.German, LanguageCodes.Spanish];

    public LanguageDropdown? dropdown;
    public Text? chipText;

    /// <summary>A panel's height as its rectangle's height (the width stays).</summary>
    private sealed class RectHeight(RectTransform rt) : IPanelHeightTarget
    {
        public float Height
        {
            get => rt.SizeDelta.Y;
            set => rt.SizeDelta = rt.SizeDelta with { Y = MathF.Max(0, value) };
        }
    }

    public static ArLanguageMenu Build(Transform row, Transform overlay, Color chip)
    {
        var button = ArBottomBarLayout.ButtonWith(row, "LanguageButton", Label(), 96, 56, () => { }, fontSize: 18);
        var menu = (ArLanguageMenu)button.GameObject.AddComponent(new ArLanguageMenu { chipText = button.GetComponentInChildren<Text>() });
        menu.chipText!.RectTransform.Stretch(6, 0, 26, 0);
        var caret = UiFactory.CreateRect("Caret", button.Transform);
        caret.AnchorMin = caret.AnchorMax = new Vector2(1, 0.5f);
        caret.Pivot = new Vector2(1, 0.5f);
        caret.SizeDelta = new Vector2(12, 7);
        caret.AnchoredPosition = new Vector2(-16, 0);
        var caretImage = caret.GameObject.AddComponent<RawImage>();
        caretImage.Texture = Caret(ArBottomBarLayout.Ink);
        caretImage.RaycastTarget = false;

        // The panel hangs from the top of the view under the chip; it clips its rows while it opens.
        var panel = UiFactory.CreateImage("LanguagePanel", overlay, chip, 14);
        panel.RaycastTarget = true;
        var rt = panel.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(96, 0);
        panel.GameObject.AddComponent<RectMask2D>();
        var column = UiFactory.CreateRect("Rows", rt);
        column.AnchorMin = new Vector2(0, 1);
        column.AnchorMax = new Vector2(1, 1);
        column.Pivot = new Vector2(0.5f, 1);
        column.SizeDelta = new Vector2(0, RowHeight * Codes.Length + 8);
        UiFactory.AddLayout<VerticalLayoutGroup>(column, 0, new RectOffset { Top = 4, Bottom = 4, Left = 4, Right = 4 });
        foreach (var code in Codes)
        {
            ArBottomBarLayout.ButtonWith(column, "ArLanguage_" + code, code, 88, RowHeight, () => menu.Choose(code), fontSize: 18);
        }
        var dropdown = (LanguageDropdown)panel.GameObject.AddComponent(new LanguageDropdown
        {
            targetHeight = RowHeight * Codes.Length + 8,
            animationTime = 0.22f,
            animationType = EaseType.QuadEaseOut,
            panel = new RectHeight(rt),
        });
        menu.dropdown = dropdown;
        button.OnClick.AddListener(dropdown.Toggle);
        menu.placeUnder = (RectTransform)button.Transform;
        menu.panelRect = rt;
        LanguageManager.onRefresh += menu.ShowCode;
        return menu;
    }

    private RectTransform? placeUnder;
    private RectTransform? panelRect;

    private static string Label() => LanguageCodes.ToCode(LanguageManager.CurrentLanguage);

    /// <summary>A small downward caret (the text face has no arrow glyphs).</summary>
    private static Platform.Assets.Texture2D Caret(Color ink)
    {
        const int w = 12, h = 7;
        var t = new Platform.Assets.Texture2D(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Row 0 is the top: full width there, narrowing to a point at the bottom.
            var half = (w / 2f) * (1 - y / (float)h);
            var d = MathF.Abs(x + 0.5f - w / 2f);
            t.SetPixel(x, y, ink with { a = Math.Clamp(half - d + 0.5f, 0, 1) });
        }
        t.Apply();
        return t;
    }

    private void ShowCode()
    {
        if (chipText is { IsDestroyed: false }) chipText.Value = Label();
    }

    public void Choose(string code)
    {
        if (LanguageCodes.TryFromCode(code, out var language))
        {
            if (LanguageSelection.Instance is { } selection) selection.Choose(language);
            else LanguageManager.SetLanguage(language);
        }
        ShowCode();
        dropdown?.Close();
    }

    protected override void LateUpdate()
    {
        // The chip moves with its row (the torch comes and goes); the panel follows it.
        if (placeUnder is null || panelRect is null || panelRect.ParentRect is not { } parent) return;
        var chip = placeUnder.WorldRect;
        var p = parent.WorldRect;
        var at = new Vector2(chip.X - p.X, chip.Y - p.YMax - 6);
        if (panelRect.AnchoredPosition != at) panelRect.AnchoredPosition = at;
    }

    protected override void OnDestroy() => LanguageManager.onRefresh -= ShowCode;
}
