using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using ArTolvik.Vision.Capture;
using ArTolvik.Vision.Desk;
using OpenCvSharp;
using Color = ArTolvik.Platform.Color;
using Ray = ArTolvik.Platform.Physics.Ray;

namespace ArTolvik.Desktop;

/// <summary>
/// Live colouring and model interaction in the window: the page capture that colours the models, the
/// window's pointer handed to the model behaviours, and, on the virtual desk, a box of crayons to colour
/// the printed page by hand (keys 1-6 pick a crayon, P toggles painting, C swaps to the coloured-in page).
/// </summary>
internal static class ColouringWiring
{
    public static void Configure(ArCameraRig rig, DeskInput deskInput)
    {
        // The managed warp works everywhere; OpenCV's is the same map, vectorised.
        RegionCapture.DefaultWarper = new DelegateCaptureWarper(OpenCvRegionWarp.Warp);
        new GameObject("RegionCapture").AddComponent(new RegionCapture());

        var pointer = new PointerState();
        InteractionInput.Pointer = pointer;
        InteractionCamera? cached = null;
        InteractionInput.MainCamera = () =>
        {
            var cam = rig.Camera is { IsDestroyed: false } ar ? ar.CameraBehaviour : null;
            if (cam is null || cam.IsDestroyed) return null;
            if (cached is null || !ReferenceEquals(cached.Transform, cam.Transform)) cached = new InteractionCamera(cam.Transform, new CameraRays(cam));
            return cached;
        };

        var host = new GameObject("ColouringInput");
        host.AddComponent(new WindowPointer { pointer = pointer });
        host.AddComponent(new InteractionPointerDriver { pointerOverUi = PointerOverUi });
        var palette = new DeskPalette { deskInput = deskInput };
        host.AddComponent(palette);
        // A game holding a drag (a ball, a puzzle piece) keeps the camera still just as painting does.
        deskInput.painting = () => (palette.paintMode && palette.Shown) || Games.Frame.GamePointerClaim.IsHeld(Engine.Current);
    }

    internal static bool PointerOverUi() => EventSystem.Current is { } events && events.IsPointerOverGameObject();

    private sealed class CameraRays(Camera camera) : ICameraRay
    {
        public Ray ScreenPointToRay(Vector2 screenPoint)
        {
            var r = camera.ScreenPointToRay(screenPoint);
            return new Ray(r.Origin, r.Direction);
        }
    }

    /// <summary>
    /// The crayon box over the virtual desk, shown only while the AR view runs on a colouring page. A stroke
    /// that starts on the box stays with the box, so picking a crayon does not also paint under it.
    /// </summary>
    internal sealed class DeskPalette : ColouringPalette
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

        protected override void Start()
        {
            var canvas = UiFactory.CreateCanvas("ColouringPaletteCanvas", new Vector2(1280, 800), 0.5f, sortingOrder: 7);
            var pill = UiFactory.CreateImage("ColouringPalette", canvas.Transform, new Color(0.07f, 0.08f, 0.11f, 0.7f), 16);
            var rect = pill.RectTransform;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
            rect.Pivot = new Vector2(0, 0.5f);
            rect.SizeDelta = new Vector2(92, 430);
            rect.AnchoredPosition = new Vector2(16, 0);
            for (int i = 0; i < Crayons.Length; i++)
            {
                int index = i;
                var frame = Button(pill.Transform, "Crayon_" + Crayons[i].Name, new Vector2(0, 180 - i * 50), new Vector2(60, 40), Crayons[i].Colour, "", () => Select(index));
                crayonFrames[i] = frame;
            }
            paintButton = Button(pill.Transform, "PaintToggle", new Vector2(0, -135), new Vector2(76, 36), new Color(0.25f, 0.27f, 0.32f), "Paint", () => paintMode = !paintMode);
            Button(pill.Transform, "SwapColoured", new Vector2(0, -183), new Vector2(76, 36), new Color(0.25f, 0.27f, 0.32f), "Swap", () => Swap());
            box = canvas.GameObject;
            GameObject.DontDestroyOnLoad(box);
            box.SetActive(false);
        }

        private static Image Button(Transform parent, string name, Vector2 position, Vector2 size, Color colour, string label, Action click)
        {
            var img = UiFactory.CreateImage(name, parent, colour, 8);
            img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            img.RectTransform.SizeDelta = size;
            img.RectTransform.AnchoredPosition = position;
            var button = img.GameObject.AddComponent<Platform.UI.Button>();
            button.TargetGraphic = img;
            button.OnClick.AddListener(click);
            if (label.Length > 0)
            {
                var text = UiFactory.CreateText("Label", img.RectTransform, label, 14, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
                text.RaycastTarget = false;
                text.RectTransform.Stretch();
            }
            return img;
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
            if (paintButton is not null) paintButton.Color = paintMode ? new Color(0.2f, 0.55f, 0.3f) : new Color(0.25f, 0.27f, 0.32f);
            if (Input.PointerDown) strokeOnUi = PointerOverUi();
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
}
