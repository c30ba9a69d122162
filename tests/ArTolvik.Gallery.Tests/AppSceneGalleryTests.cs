/*
 * Builds gallery scenes on a headless test bed with a null render device and inspects the
 * resulting object tree instead of pixels. In each test the bed comes first, then the graphics are
 * attached, then the scene is created and stepped a few frames; only then are components read or
 * clicked. The handles returned by a scene's Create give the tests direct access to its parts.
 */
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Tests.UI;
using ArTolvik.Platform.UI;

namespace ArTolvik.Gallery.Tests;

/// <summary>Each app component's scene shows that component, in reach of the pointer, on a headless engine.</summary>
public sealed class AppSceneGalleryTests
{
    /// <summary>
    /// The cast throws for a component whose transform is not a RectTransform, so pass UI
    /// components only.
    /// </summary>
    private static Vector2 ScreenCentre(Component c) => ((RectTransform)c.Transform).WorldRect.Center;

    [Fact]
    public void EveryNamedSceneBuilds()
    {
        foreach (var name in GalleryScenes.Names)
        {
            // A new bed for each name keeps one scene's objects out of the next one's count, and
            // lets every scene register under index 0.
            using var bed = new UiTestBed();
            Graphics.Attach(bed.Host.Engine, new NullRenderDevice());
            bed.Host.Engine.Scenes.Register(0, name, GalleryScenes.Find(name)!);
            bed.Host.Engine.Scenes.LoadSceneNow(0);
            bed.Step(frames: 3);
            Assert.True(bed.Host.Engine.Scenes.AllObjects().Count() > 5, $"{name} built next to nothing");
        }
        // An unknown name gives null instead of throwing.
        Assert.Null(GalleryScenes.Find("nowhere"));
    }

    [Fact]
    public void TheStorePageShowsTheSampleBook()
    {
        using var bed = new UiTestBed();
        Graphics.Attach(bed.Host.Engine, new NullRenderDevice());
        var h = StorePageScene.Create();
        bed.Step(frames: 3);

        Assert.Same(h.Item, h.Store.OpenItem);
        var texts = h.Store.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains(h.Item.GetLocalizedCategoryItemName(ArTolvik.Localisation.LanguageManager.GetText), texts);
        // Rules out a lookup that merely hands back the raw name, which would let the check above
        // pass without any translation.
        Assert.NotEqual(h.Item.categoryItemName, h.Item.GetLocalizedCategoryItemName(ArTolvik.Localisation.LanguageManager.GetText));
        Assert.Contains(texts, t => t.Contains("#forest", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBottomBarIsUpWithItsButtons()
    {
        using var bed = new UiTestBed();
        Graphics.Attach(bed.Host.Engine, new NullRenderDevice());
        var h = BottomBarScene.Create();
        bed.Step(frames: 3);

        var bar = h.Rig.BottomBar.canvas!;
        Assert.True(bar.ActiveInHierarchy);
        // Buttons hidden by themselves or through a parent are dropped, so being present in the
        // tree is not enough.
        var names = bar.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Name).ToList();
        Assert.Contains("PhotoButton", names);
        Assert.Contains("ListButton", names);
    }

    [Fact]
    public void TheTabsOpenOneDialogAtATime()
    {
        using var bed = new UiTestBed();
        Graphics.Attach(bed.Host.Engine, new NullRenderDevice());
        var h = DialogsScene.Create();
        bed.Step(frames: 3);
        // Comparing the whole list of open dialogs, not just one flag, also fails when a second
        // dialog is open.
        Assert.Equal(new[] { h.Message }, h.All.Where(p => p.IsOpen));

        // The first dialog is still open at this click, so the tabs must stay reachable while a
        // dialog is up.
        bed.Click(ScreenCentre(h.Tabs[1]));
        bed.Step(frames: 5);
        Assert.Equal(new[] { h.Password }, h.All.Where(p => p.IsOpen));

        bed.Click(ScreenCentre(h.Tabs[4]));
        bed.Step(frames: 5);
        Assert.Equal(new[] { h.Rate }, h.All.Where(p => p.IsOpen));
        Assert.False(string.IsNullOrEmpty(h.Rate.Message));
    }
}
