using System.Numerics;
using ArTolvik.App;
using ArTolvik.Colouring;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;
using ArTolvik.Vision.Desk;
using OpenCvSharp;

namespace ArTolvik.Desk;

/// <summary>
/// The crayon box over the virtual desk, shown only while the AR view runs on a colouring page. A stroke
/// that starts on the box stays with the box, so picking a crayon does not also paint under it.
/// </summary>
public sealed class DeskPalette : ColouringPalette
{
    public DeskInput? deskInput;

    /// <summary>Whether the box is up: the AR view on a colouring page of the virtual desk.</summary>
    public bool Shown { get; private set; }

    private VirtualDesk? boundDesk;
    private readonly Dictionary<string, Mat> lineArt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mat> coloured = new(StringComparer.Ordinal);
    private GameObject? box;
    private Image? paintButton;
    private readonly Image[] crayonFrames = new Image[Crayons.Length];
    private bool strokeOnUi;
    private int colouringCheck;
    private bool onColouringItem;
    private const string PaintKey = "ui_crayon_paint";
    private const string SwapKey = "ui_crayon_swap";

    protected override void Start()
    {
        var canvas = DeskTheme.Overlay("ColouringPaletteCanvas", sortingOrder: 7);
        var pill = DeskTheme.Pill(canvas, "ColouringPalette", DeskTheme.Glass, 16, new Vector2(0, 0.5f), new Vector2(92, 430), new Vector2(16, 0));
        // The box takes the clicks that land on it, between the crayons too.
        pill.RaycastTarget = true;
        var rect = pill.RectTransform;
        for (int i = 0; i < Crayons.Length; i++)
        {
            int index = i;
            crayonFrames[i] = DeskTheme.Button(rect, "Crayon_" + Crayons[i].Name, new Vector2(0, 180 - i * 50), new Vector2(60, 40), Crayons[i].Colour, "", () => Select(index));
        }
        paintButton = Screens.UiKit.Localised(DeskTheme.Button(rect, "PaintToggle", new Vector2(0, -135), new Vector2(76, 36), DeskTheme.Control, LanguageManager.GetText(PaintKey), () => paintMode = !paintMode), PaintKey);
        Screens.UiKit.Localised(DeskTheme.Button(rect, "SwapColoured", new Vector2(0, -183), new Vector2(76, 36), DeskTheme.Control, LanguageManager.GetText(SwapKey), () => Swap()), SwapKey);
        box = canvas.GameObject;
        GameObject.DontDestroyOnLoad(box);
        box.SetActive(false);
    }

    protected override void Update()
    {
        var desk = MainAppHandler.IsArEnabled ? deskInput?.Desk : null;
        if (!ReferenceEquals(desk, boundDesk)) Bind(desk);
        bool show = Shown = desk is not null && OnColouringItem();
        if (box is { IsDestroyed: false } && box.ActiveSelf != show) box.SetActive(show);
        if (!show)
        {
            // Painting left on from a colouring page must not reach another item's page.
            strokeOnUi = false;
            return;
        }
        RememberLineArt(desk!);
        if (!InputField.AnyFocused(GameObject.Engine))
        {
            for (int i = 0; i < Crayons.Length; i++)
                if (Input.GetKeyDown(KeyCode.Alpha1 + i)) Select(i);
            if (Input.GetKeyDown(KeyCode.P)) paintMode = !paintMode;
            if (Input.GetKeyDown(KeyCode.C)) Swap();
        }
        for (int i = 0; i < crayonFrames.Length; i++)
        {
            crayonFrames[i].BorderWidth = i == selected ? 3f : 0f;
            crayonFrames[i].BorderColor = Color.White;
        }
        if (paintButton is not null) paintButton.Color = paintMode ? DeskTheme.ControlOn : DeskTheme.Control;
        if (Input.PointerDown) strokeOnUi = EventSystem.Current is { } events && events.IsPointerOverGameObject();
        if (strokeOnUi) return;
        base.Update();
    }

    /// <summary>Whether the content in view colours its model from the page (a colouring item's drawing).</summary>
    private bool OnColouringItem()
    {
        if (colouringCheck-- > 0) return onColouringItem;
        colouringCheck = 15;
        onColouringItem = GameObject.FindObjectOfType<ArDrawingsHandler>(includeInactive: true) is not null;
        return onColouringItem;
    }

    private void Bind(VirtualDesk? desk)
    {
        boundDesk = desk;
        foreach (var m in lineArt.Values.Concat(coloured.Values)) m.Dispose();
        lineArt.Clear();
        coloured.Clear();
        if (desk is null)
        {
            this.desk = null;
            return;
        }
        this.desk = new DelegatePaintableDesk(desk.PixelToPage,
            (p, u, v, c, r) => desk.PaintAt(p, u, v, new Scalar(c.b * 255, c.g * 255, c.r * 255), r),
            (p, on) =>
            {
                var picture = on ? ColouredPicture(p) : lineArt.GetValueOrDefault(p);
                if (picture is not null) desk.SetPagePicture(p, picture);
            });
        cameraSize = () => (desk.Intrinsics.Width, desk.Intrinsics.Height);
        screenSize = () => new Vector2(Screen.Width, Screen.Height);
    }

    /// <summary>Keeps each page as first printed, so swapping back gives the line art again.</summary>
    private void RememberLineArt(VirtualDesk desk)
    {
        foreach (var page in desk.Pages)
            if (!lineArt.ContainsKey(page.Name)) lineArt[page.Name] = page.Picture.Clone();
    }

    /// <summary>The page under the middle of the view, else the first page the view shows.</summary>
    private void Swap()
    {
        var size = screenSize();
        for (float fy = 0.5f; fy < 1f; fy += 0.2f)
            foreach (var fx in new[] { 0.5f, 0.3f, 0.7f })
                if (SwapColoured(new Vector2(size.X * fx, size.Y * fy)) || SwapColoured(new Vector2(size.X * fx, size.Y * (1 - fy)))) return;
    }

    private Mat? ColouredPicture(string page)
    {
        if (coloured.TryGetValue(page, out var done)) return done;
        if (!lineArt.TryGetValue(page, out var printed)) return null;
        return coloured[page] = ColouredPage.Compose(printed, page);
    }

    protected override void OnDestroy()
    {
        foreach (var m in lineArt.Values.Concat(coloured.Values)) m.Dispose();
        lineArt.Clear();
        coloured.Clear();
    }
}
