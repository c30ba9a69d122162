/*
 * Checks the layout helpers that size children, grid cells, images and a shader window from design
 * sizes, plus two small state widgets. The layout tests build rectangles with Sized, which hangs a
 * root under a fresh canvas, then set the component's fields and call its Fit, Adapt, Scale or
 * Apply directly, so no frame has to run. Results are read back from the rectangle, the grid or
 * the material.
 */
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Screens;

public class FitterTests : AppTestBase
{
    private static RectTransform Sized(string name, float w, float h, Transform? parent = null)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, rt);
        // A canvas gives the root its size: the screen's, 1280 x 800 headless.
        if (parent is not null) rt.SetParent(parent, false);
        else parent = Canvas();
        if (rt.Parent is null) rt.SetParent(parent, false);
        // Both anchors sit on one point, so nothing stretches with the parent and SizeDelta is the
        // full width and height.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    private static Transform Canvas()
    {
        var rt = new RectTransform();
        new GameObject("canvas", rt).AddComponent<Canvas>();
        return rt;
    }

    [Fact]
    public void List_fitter_makes_room_for_every_child()
    {
        var root = Sized("root", 1000, 5000);
        var list = Sized("list", 200, 10, root);
        for (var i = 0; i < 4; i++) Sized("c" + i, 10, 10, list);
        var fitter = list.GameObject.AddComponent<AspectRatioListFitter>();
        fitter.ratio = 1.5f;
        fitter.Fit();
        // The height is the list's width times the ratio for each child: 200 x 1.5 = 300, and four
        // children make 1200.
        Assert.Equal(1200f, list.Rect.Height, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(-3f, 10f)]
    public void Design_sizes_of_zero_leave_the_grid_and_image_alone(float gridWidth, float controllerWidth)
    {
        var root = Sized("root", 800, 600);
        var grid = root.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 60);
        var adapter = root.GameObject.AddComponent<GridSizeAdapter>();
        adapter.grid = grid;
        adapter.originalGridWidth = gridWidth;
        adapter.originalCellWidth = 100;
        adapter.originalCellHeight = 100;
        adapter.Adapt();
        Assert.Equal(new Vector2(50, 60), grid.CellSize);

        var controlled = Sized("controlled", 30, 40, root);
        var scaler = root.GameObject.AddComponent<ImageScaler>();
        scaler.controller = root;
        scaler.controlled = controlled;
        // Both 0 and 10 come out as 0 here, so the scaler runs with a zero design width in all
        // three rows; NaN and -3 reach the grid adapter alone.
        scaler.controllerOriginalWidth = controllerWidth == 10f ? 0f : controllerWidth;
        scaler.originalWidth = 10;
        scaler.originalHeight = 10;
        scaler.Scale();
        Assert.Equal(new Vector2(30, 40), controlled.Rect.Size);
    }

    [Fact]
    public void Grid_follows_its_width_from_the_design_size()
    {
        var root = Sized("root", 800, 600);
        var grid = root.GameObject.AddComponent<GridLayoutGroup>();
        var adapter = root.GameObject.AddComponent<GridSizeAdapter>();
        adapter.grid = grid;
        adapter.originalGridWidth = 400;
        adapter.originalCellWidth = 100;
        adapter.originalCellHeight = 50;
        adapter.Adapt();
        // The root is 800 wide against a design width of 400, and both cell sides take that factor
        // of 2.
        Assert.Equal(new Vector2(200, 100), grid.CellSize);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(2f)]
    public void Image_window_matrix_is_finite_for_any_scale(float scale)
    {
        var material = new Material();
        var window = new ImageWindow { imageMaterial = material, scale = scale, zRotation = 30, scaleRespectsScreenRatio = false };
        new GameObject("w").AddComponent(window);
        window.Apply();
        var m = material.GetMatrix("_RotMatrix");
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22));
        // The matrix carries the inverse of the scale: 2 gives 0.5, so M11 is 0.5 x cos 30° =
        // 0.433. Zero and infinity count as a scale of 1, giving 0.866.
        var k = scale == 2f ? 0.5f : 1f;
        Assert.Equal(k * MathF.Cos(30 * Mathf.Deg2Rad), m.M11, 4);
    }

    [Fact]
    public void Inverse_toggle_and_custom_button()
    {
        var go = new GameObject("inv");
        var inverse = go.AddComponent<InverseToggle>();
        inverse.InverseSetActive(true);
        Assert.False(go.ActiveSelf);
        inverse.InverseSetActive(false);
        Assert.True(go.ActiveSelf);

        var button = new GameObject("b").AddComponent<CustomButton>();
        Assert.True(button.CurrentState);
        var seen = new List<bool>();
        button.onStateChanged += seen.Add;
        button.OnClicked();
        button.OnClicked();
        // The state starts as true and flips before the event fires, so handlers receive the new
        // value.
        Assert.Equal(new[] { false, true }, seen);
    }
}
