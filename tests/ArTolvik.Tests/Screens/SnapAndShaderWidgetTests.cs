/*
 * Checks screen visibility of rectangles, page dots, the loading circle's material, the filter
 * that keeps interface touches from the scene, the development pictures and row visibility inside
 * a list. The constructor fixes the screen at 1280 x 800, installs a scripted pointer and adds an
 * EventSystem. Tests place rectangles with At under a canvas and step the host so that components
 * run before results are read.
 */
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Screens;

public class SnapAndShaderWidgetTests : AppTestBase
{
    private readonly HeadlessInput input = new();

    public SnapAndShaderWidgetTests()
    {
        Screen.SetSize(host.Engine, 1280, 800);
        Input.SetSource(host.Engine, input);
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private static RectTransform Canvas()
    {
        var go = new GameObject("Canvas", new RectTransform());
        go.AddComponent<Canvas>().Refresh();
        return (RectTransform)go.Transform;
    }

    /// <summary>
    /// With anchors and pivot at zero, x and y give the bottom-left corner measured from the
    /// parent's bottom-left corner, and w and h are the full size. The expected values below can
    /// therefore be worked out by plain addition.
    /// </summary>
    private static RectTransform At(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// In the second row the right edge is 1180 + 100 = 1280 and the top 700 + 100 = 800, so just
    /// the corner (1180, 700) counts. In the third, x runs from -50 to 50 and the two right corners
    /// count. The last covers the whole screen with each corner outside, so it counts 0 and is
    /// reported as not visible.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 100, 100, 4)]
    // The right and top edges are outside: a rectangle reaching exactly to them keeps only its left/bottom corners.
    [InlineData(1180, 700, 100, 100, 1)]
    [InlineData(-50, 10, 100, 100, 2)]
    [InlineData(1300, 10, 100, 100, 0)]
    [InlineData(-10, -10, 1300, 900, 0)]
    public void Corners_on_screen_are_counted_half_open(float x, float y, float w, float h, int expected)
    {
        var rt = At(Canvas(), "Row", x, y, w, h);
        host.Step();
        Assert.Equal(expected, rt.CountCornersVisibleUIFrom());
        Assert.Equal(expected > 0, rt.IsUiVisibleFrom());
        Assert.Equal(expected == 4, rt.IsUiFullyVisibleFrom());
    }

    [Fact]
    public void Page_dots_follow_the_pages_and_the_current_page()
    {
        var canvas = Canvas();
        var view = At(canvas, "View", 100, 100, 400, 200);
        view.GameObject.AddComponent<Image>();
        var snap = view.GameObject.AddComponent<ScrollViewSnap>();
        snap.Content = UiFactory.CreateRect("Pages", view);
        for (var i = 0; i < 3; i++) UiFactory.CreateRect("Page" + i, snap.Content);
        var template = At(canvas, "Dot", 0, 0, 14, 14);
        template.GameObject.AddComponent<Image>().CornerRadius = 7;
        // The template stays inactive, so it is not seen as a dot itself; its copies have to be
        // switched on, which is checked below.
        template.GameObject.SetActive(false);
        var dots = At(canvas, "Dots", 0, 0, 100, 14);
        var bar = dots.GameObject.AddComponent(new HorizontalSnapScrollBar { Snap = snap, BlobTemplate = template.GameObject, Content = dots }) as HorizontalSnapScrollBar;
        bar!.Bind();
        host.Step();
        float[] Scales() => bar.blobs.Select(b => b.Transform.LocalScale.X).ToArray();
        // The current page's dot has full scale and the others half.
        Assert.Equal(new[] { 1f, 0.5f, 0.5f }, Scales());
        Assert.All(bar.blobs, b => Assert.True(b.ActiveSelf));
        Assert.Equal(7f, bar.blobs[1].GetComponent<Image>()!.CornerRadius);

        snap.GoToPage(2);
        // GoToPage updates the dots at once, with no frame in between, while an added page is
        // noticed at the next frame.
        Assert.Equal(new[] { 0.5f, 0.5f, 1f }, Scales());

        // A fourth page: the dots are made again, one a page, not added to the old ones.
        UiFactory.CreateRect("Page3", snap.Content);
        host.Step();
        Assert.Equal(4, bar.blobs.Count);
        // Destroyed or inactive children are left out, so what is counted is the dots a user would
        // see.
        Assert.Equal(4, dots.Children.Count(c => !c.GameObject.IsDestroyed && c.GameObject.ActiveSelf));
        // Page 2 stays current through the rebuild, so the third dot is still the large one.
        Assert.Equal(new[] { 0.5f, 0.5f, 1f, 0.5f }, Scales());
    }

    [Fact]
    public void Loading_circle_spins_its_own_material_and_swings_its_arc_back_and_forth()
    {
        var canvas = Canvas();
        var shared = new Platform.Rendering.Material(Platform.Rendering.Material.UiLoadingCircle);
        RawImage Ring(string name)
        {
            var img = At(canvas, name, 0, 0, 40, 40).GameObject.AddComponent<RawImage>();
            // Both rings start from one material. Each circle must animate a copy of its own, or
            // the two would overwrite each other's rotation and change the shared material.
            img.Material = shared;
            return img;
        }
        var a = Ring("A");
        var b = Ring("B");
        var circle = (TrippyLoadingCircle)a.GameObject.AddComponent(new TrippyLoadingCircle { tripImage = a, time = 0.5f, speed = 90, colorSpeed = 0.5f, rotationMin = 40, rotationMax = 300 });
        b.GameObject.AddComponent(new TrippyLoadingCircle { tripImage = b, time = 0.5f, speed = 90 });
        host.Step();
        Assert.NotSame(shared, a.Material);
        Assert.NotSame(a.Material, b.Material);
        Assert.False(shared.HasProperty("_Rotation"));

        var seen = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            seen.Add(a.Material!.GetFloat("_Rotation"));
        }
        // 2.5 s of 0.5 s swings: up to the maximum and back to the minimum more than once, never beyond.
        Assert.InRange(seen.Min(), 40f, 45f);
        Assert.InRange(seen.Max(), 295f, 300f);
        // Takes the sign of each change between neighbouring samples, drops the zeros, and counts
        // where a sign differs from the next: the signs +, +, -, -, + give 2 turns. Five swings in
        // 2.5 s have about four turns between them, and the range allows for where the first swing
        // begins.
        var turns = seen.Zip(seen.Skip(1), (p, q) => Math.Sign(q - p)).Where(s => s != 0).Zip(seen.Zip(seen.Skip(1), (p, q) => Math.Sign(q - p)).Where(s => s != 0).Skip(1), (p, q) => p != q).Count(t => t);
        Assert.InRange(turns, 3, 6);
        Assert.InRange(a.Material!.GetFloat("_SpriteRotation"), 0f, 360f);
        Assert.InRange(a.Material.GetFloat("_Offset"), 0f, 1f);
        Assert.Equal(Platform.Rendering.Material.UiLoadingCircle, a.Material.Shader);

        Platform.Object.DestroyImmediate(circle);
        // The copy belongs to the circle, so destroying the circle must not leave the image
        // holding it.
        Assert.Null(a.Material);
    }

    [Fact]
    public void Touch_filter_passes_presses_and_releases_away_from_the_interface_only()
    {
        var canvas = Canvas();
        var button = At(canvas, "Button", 0, 0, 200, 100);
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        var filter = new GameObject("Filter").AddComponent<InputUiFilter>();
        var passed = new List<Vector2>();
        filter.OnSuccessInputFilter += passed.Add;
        // Plays one frame: the pointer moves, the press or release is queued, the host steps so
        // that the input is taken in, and then the filter judges it. Calling the filter before the
        // step would show it the previous frame's state.
        void Frame(Action? act, Vector2 at)
        {
            input.MovePointer(at);
            act?.Invoke();
            host.Step();
            filter.ProcessInput(at);
        }

        var world = new Vector2(700, 500);
        Frame(() => input.PressPointer(world), world);
        Assert.Single(passed);
        Frame(null, world);                            // resting
        Frame(null, world + new Vector2(30, 0));       // moving
        Assert.Single(passed);
        Frame(() => input.ReleasePointer(world), world + new Vector2(30, 0));
        Assert.Equal(2, passed.Count);

        var onButton = new Vector2(50, 50);
        Frame(() => input.PressPointer(onButton), onButton);
        Frame(() => input.ReleasePointer(onButton), onButton);
        Assert.Equal(2, passed.Count);
    }

    [Fact]
    public void Development_pictures_are_written_only_when_asked_and_have_their_shapes()
    {
        // The quiet case runs first, because the second component writes SavedScreen.png to the
        // same folder and would spoil the check that it is absent.
        new GameObject("Quiet").AddComponent<GradientCircle>();
        host.Step();
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "SavedScreen.png")));

        new GameObject("Circle").AddComponent(new GradientCircle { saveCircleTest = true, saveGradientTest = true });
        host.Step();
        var circle = Platform.Assets.Texture2D.Decode(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "SavedScreen.png")));
        var strip = Platform.Assets.Texture2D.Decode(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "gradient.png")));
        Assert.Equal((512, 512), (circle.Width, circle.Height));
        Assert.Equal((256, 1), (strip.Width, strip.Height));
        Assert.True(circle.GetPixel(256, 256).a > 0.98f);
        // Opacity falls evenly from the centre to the rim: x = 384 is 128 of 256 pixels out, so
        // about 0.5. The corner (0, 0) is about 362 pixels out, beyond the rim, and is clear.
        Assert.InRange(circle.GetPixel(384, 256).a, 0.45f, 0.55f);
        Assert.Equal(0f, circle.GetPixel(0, 0).a, 2);
        // Red first, green a third of the way, blue two thirds.
        Assert.True(strip.GetPixel(0, 0).r > 0.95f && strip.GetPixel(0, 0).g < 0.05f);
        // 85 and 171 are 256/3 and 512/3 rounded to whole pixels, so the colour is nearly pure
        // there and the bounds leave a little room.
        Assert.True(strip.GetPixel(85, 0).g > 0.95f && strip.GetPixel(85, 0).r < 0.05f);
        Assert.True(strip.GetPixel(171, 0).b > 0.95f && strip.GetPixel(171, 0).g < 0.05f);
    }

    [Theory]
    // Rows in a 400 x 300 list window at (100, 100): inside, half out, far below, and taller than the window
    // with every corner outside it (still showing its middle, so its cover is wanted).
    [InlineData(120, 150, 300, 80, true)]
    [InlineData(120, 360, 300, 80, true)]
    [InlineData(120, -200, 300, 80, false)]
    [InlineData(80, 50, 500, 400, true)]
    [InlineData(600, 150, 300, 80, false)]
    public void A_row_counts_as_visible_while_any_of_it_shows_in_its_list(float x, float y, float w, float h, bool expected)
    {
        var canvas = Canvas();
        var view = At(canvas, "Viewport", 100, 100, 400, 300);
        view.GameObject.AddComponent<RectMask2D>();
        // The case data is in canvas coordinates; the row hangs under the viewport at (100, 100),
        // so that offset is taken off. The fourth case spans 80 to 580 by 50 to 450 around a
        // window of 100 to 500 by 100 to 400, where counting corners would wrongly give hidden.
        var row = At(view, "Row", x - 100, y - 100, w, h);
        var ui = row.GameObject.AddComponent<ArCategoryItemUI>();
        host.Step();
        Assert.Equal(expected, ui.IsVisible());
    }
}
