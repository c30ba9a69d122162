/*
 * Drives the whole app on the demo catalogue: it builds the app, waits for the catalogue and the
 * store page, starts AR on fake cameras and leaves again with back presses. One test places a
 * model by clicking through the real interface; the other runs one item per mode and then checks
 * that its page pictures were released. The AR rig is hooked in through a static event while the
 * main scene is built, so the hook must be on before Build. Waits count frames, not seconds.
 */
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.ArView;

/// <summary>The AR view inside the whole app on the demo catalogue: store page, start, place, photo, back twice.</summary>
public sealed class ArViewAppFlowTests : AppTestBase, IClassFixture<DemoContentFixture>, IDisposable
{
    private readonly DemoContentFixture demo;

    public ArViewAppFlowTests(DemoContentFixture demo)
    {
        this.demo = demo;
        // Photos go under the test's own data folder, not into the user's pictures.
        Platform.Device.DeviceGallery.Current = new Platform.Device.DeviceGallery(Path.Combine(dataPath, "Pictures"));
        MainAppHandler.IsArEnabled = false;
    }

    /// <summary>
    /// Steps until the condition holds or the frames run out, and says which. With a condition that
    /// is false throughout, it simply runs that many frames.
    /// </summary>
    private bool Run(Func<bool> until, int frames) => host.StepUntil(until, frames);

    [Fact]
    public void AClickOnTheWorldPlacesTheModelThroughTheAppsInterface()
    {
        ArCameraRig? rig = null;
        void OnBuilt(MainSceneBuilder.Result r) => rig = ArCameraRig.BuildWithInterface(r.Main, s => new FakeArBackend { Name = s.ToString() });
        // The event is static: it has to be on before Build, which raises it while making the
        // scene, and off again afterwards so that later builds don't get this rig.
        ArTolvikApp.MainSceneBuilt += OnBuilt;
        try
        {
            ArTolvikApp.Build(host.Engine, new AppStartOptions { ContentBaseUrl = demo.BaseUrl, OpenItemName = "VolpeCuriosa" });
            Assert.True(Run(() => ArTolvikApp.Current?.Main.CatalogueReady == true, 1200));
        }
        finally
        {
            ArTolvikApp.MainSceneBuilt -= OnBuilt;
        }
        var main = ArTolvikApp.Current!.Main;
        var input = new HeadlessInput();
        Input.SetSource(host.Engine, input);
        Assert.True(Run(() => main.storePage!.StartEnabled, 3000));
        main.storePage!.StartArClicked(1);
        Assert.True(Run(() => MainAppHandler.IsArEnabled && !main.ArStarting, 600));
        main.messagePanel?.Close();
        main.disclaimerPanel?.Close();
        // Gives the closed panels time to go, since a panel still over the centre would catch the
        // click meant for the world.
        Run(() => false, 30);
        var centre = new System.Numerics.Vector2(Platform.Screen.Width / 2f, Platform.Screen.Height / 2f);
        input.MovePointer(centre);
        Run(() => false, 1);
        var h0 = rig!.TrackerlessList.listItems[0].Handler!;
        void Click()
        {
            // Press and release are put in separate frames so that the input sees both changes.
            input.PressPointer(centre);
            Run(() => false, 1);
            input.ReleasePointer(centre);
            Run(() => false, 2);
        }
        Click();
        // A mid-air model takes a second click: the first one only picks the floor point.
        if (h0.trackerlessStageType == ArObjectHandler.TrackerlessStageType.MidAir)
        {
            Assert.False(h0.IsTracked);
            Assert.True(main.midAirHelper!.ActiveSelf);
            Click();
        }
        // Collected for the failure message only: it names the interface objects that may have
        // caught the click.
        var over = Platform.UI.UiRaycaster.RaycastAll(host.Engine, centre).Select(r => r.GameObject.Name);
        Assert.True(h0.IsTracked, "not placed; under the pointer: " + string.Join(", ", over));
        // The count shows that each click arrived once as a tap: two for a mid-air model, one for
        // a plane model.
        Assert.Equal(h0.trackerlessStageType == ArObjectHandler.TrackerlessStageType.MidAir ? 2 : 1, rig.Camera.GetComponent<ArCameraTapInput>()!.TapsHandled);
    }

    [Theory]
    [InlineData("VolpeCuriosa", MainAppHandler.ARMode.Trackerless)]
    [InlineData("ViaggioInItalia", MainAppHandler.ARMode.Tracker)]
    public void AnItemOfTheDemoCatalogueRunsInTheArView(string itemName, MainAppHandler.ARMode mode)
    {
        RunItemAndLeave(itemName, mode);

        // The closed AR view and store page gave their pictures back: none of the item's page pictures
        // is still held (the cover stays: the catalogue's lists show it).
        Run(() => false, 5);
        // The first collection finds the dropped objects, the wait lets their finalizers run, and
        // the second clears what those finalizers let go. Without all three a texture could count
        // as held only because it was not collected yet.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = Platform.Assets.Texture2D.LiveTextures(host.Engine)
            .Where(t => t.Name.Contains(itemName, StringComparison.Ordinal) && !t.Name.Contains("/covers/", StringComparison.Ordinal))
            .Select(t => $"{t.Name} {t.Width}x{t.Height}").ToList();
        Assert.True(kept.Count == 0, "still held: " + string.Join(", ", kept));
    }

    // Its own frame, so nothing the run held in locals outlives it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void RunItemAndLeave(string itemName, MainAppHandler.ARMode mode)
    {
        // The rig reaches the whole scene and the callback captures it, so both must stay in this
        // method: in the caller they could keep textures alive during the picture check.
        ArCameraRig? rig = null;
        void OnBuilt(MainSceneBuilder.Result r) =>
            rig = ArCameraRig.BuildWithInterface(r.Main, s => new FakeArBackend { Name = s.ToString() }, placeFirstModel: mode == MainAppHandler.ARMode.Trackerless);
        ArTolvikApp.MainSceneBuilt += OnBuilt;
        try
        {
            ArTolvikApp.Build(host.Engine, new AppStartOptions { ContentBaseUrl = demo.BaseUrl, OpenItemName = itemName });
            Assert.True(Run(() => ArTolvikApp.Current?.Main.CatalogueReady == true, 1200));
        }
        finally
        {
            ArTolvikApp.MainSceneBuilt -= OnBuilt;
        }
        var app = ArTolvikApp.Current!;
        var main = app.Main;
        Assert.NotNull(rig);
        var store = main.storePage!;
        // Ends on an error as well as on success, so a failed download shows its own text in the
        // next check and not just a timeout.
        Assert.True(Run(() => store.StartEnabled || store.ErrorText is not null, 3000), "the item's content did not arrive");
        Assert.Null(store.ErrorText);
        main.messagePanel?.Close();

        // Start button 1 is the trackerless one and 0 the tracker one.
        store.StartArClicked(mode == MainAppHandler.ARMode.Trackerless ? 1 : 0);
        Assert.True(Run(() => MainAppHandler.IsArEnabled && !main.ArStarting, 600), string.Join(", ", main.ArTrace));
        if (mode == MainAppHandler.ARMode.Trackerless)
        {
            var first = Assert.IsType<ArTolvik.Screens.ArTrackerlessSelectionItem>(rig!.TrackerlessList.listItems.FirstOrDefault());
            Assert.NotNull(first.trackerlessItemImage);
            // Nobody clicks here: the rig was built with placeFirstModel for this mode, so the
            // model has to be placed by itself.
            Assert.True(Run(() => first.Handler!.IsTracked, 600), "the first model was not placed");
        }
        else
        {
            Assert.True(rig!.TrackerList.TrackerImagesCount > 0);
            Assert.True(Preferences.HasKey(MainAppHandler.PrintTrackerMessageShownKey));
        }

        // Taken before leaving, because the list on main is empty by the end and the handlers are
        // still needed to check that tracking ended.
        var handlers = main.currentActiveHandlers;
        // Back closes an open dialog (the terms, the AR warning) first, then switches the view off.
        for (int i = 0; i < 5 && MainAppHandler.IsArEnabled && !main.arStopping; i++)
        {
            // The loop stops pressing as soon as the view is stopping; one press more could go on
            // to the store page and close it too early. Five presses are the limit, so a dialog
            // that won't close cannot hang the test.
            main.GoBackBehaviour();
            Run(() => false, 30);
        }
        Assert.True(Run(() => !MainAppHandler.IsArEnabled, 300), string.Join(", ", main.ArTrace));
        Assert.All(handlers, h => Assert.False(h.IsTracked));
        // Leaving AR returns to the store page and no further. Only the next back press leaves
        // that page and drops the item with its handlers.
        Assert.Same(store.storePage, app.Pages.LastOpenedPage);

        main.GoBackBehaviour();
        Assert.True(Run(() => main.CurrentArItem is null && !app.Pages.IsOpeningPage, 300));
        Assert.Empty(main.currentActiveHandlers);
    }
}
