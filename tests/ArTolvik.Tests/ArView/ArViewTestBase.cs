/*
 * Builds the AR view for the tests derived from it: the constructor points the gallery at the
 * test's data folder, then Build creates the controller, the camera rig and the bottom bar and
 * runs frames until the session is ready. A test then sets content, starts the AR view and, if it
 * needs to, stops it. Waiting is done by stepping the headless engine up to a frame limit, so
 * something that never happens fails the test instead of hanging it.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Device;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.ArView;

/// <summary>
/// The main controller with the whole AR view built around it on a headless engine, over a fake camera,
/// and a gallery in the test's folder.
/// </summary>
public abstract class ArViewTestBase : AppTestBase, IDisposable
{
    protected MainAppHandler main = null!;
    protected ArCameraRig rig = null!;
    protected ArTolvik.Screens.ArBottomBarLayout layout = null!;
    protected FakeArBackend camera = null!;
    /// <summary>
    /// Backends in the order the rig opened them, so the newest is last; switching the camera adds
    /// another while the camera field keeps the old one.
    /// </summary>
    protected readonly List<FakeArBackend> opened = new();
    protected GameObject content = null!;
    protected readonly string pictures;

    protected ArViewTestBase()
    {
        pictures = Path.Combine(dataPath, "Pictures");
        DeviceGallery.Current = new DeviceGallery(pictures);
        Build();
    }

    protected void Build()
    {
        // The flag is static and would otherwise carry over from an earlier test.
        MainAppHandler.IsArEnabled = false;
        var go = new GameObject("Main");
        main = new MainAppHandler { messagePanel = NewPanel("messagePanel"), settingsButton = new GameObject("settings") };
        go.AddComponent(main);
        rig = ArCameraRig.Build(main, setting =>
        {
            // Named after its setting, so a test can tell which camera was opened.
            var fake = new FakeArBackend { Name = setting.ToString() };
            opened.Add(fake);
            return fake;
        });
        layout = ArTolvik.Screens.ArBottomBarLayout.Build(main, rig);
        main.arCurtain!.fullHeight = 800;
        host.Step();
        // Opening the camera finishes on a background task, but the session takes up the result
        // during engine frames, so both waits are needed, in this order.
        Assert.True(rig.SessionHost.Session!.Initialization!.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(host.RunUntil(() => rig.SessionHost.Session is { IsInitialized: true } && rig.Camera.midAirFinder is not null, 600), "the AR layer did not initialise");
        camera = opened[^1];
    }

    /// <summary>Content with one handler per name; each has a model already in place.</summary>
    protected ArObjectHandler[] SetContent(params (string ItemId, ArObjectHandler.TrackerlessStageType Stage, bool Trackerless, bool HasModel, string[] Tags)[] handlers)
    {
        content = new GameObject("Content");
        foreach (var h in handlers)
        {
            var ho = new GameObject(h.ItemId + "Handler");
            ho.Transform.SetParent(content.Transform, false);
            ho.AddComponent<CustomTrackEvents>();
            ho.AddComponent<Platform.Ar.AnchorBehaviour>();
            GameObject? model = null;
            if (h.HasModel)
            {
                model = new GameObject(h.ItemId);
                model.Transform.SetParent(ho.Transform, false);
            }
            // Added last, so the track events, the anchor and the model are already in place.
            ho.AddComponent(new ArObjectHandler
            {
                itemId = h.ItemId, trackerlessStageType = h.Stage, enabledInTrackerless = h.Trackerless, target = model, searchTags = h.Tags.ToList(),
            });
        }
        return main.SetHandler(content);
    }

    /// <summary>
    /// Gives each id a plane handler with a model, enabled for trackerless mode; "Dino_Prefab" gets
    /// the tag "tagDino_Prefab".
    /// </summary>
    protected ArObjectHandler[] SetPlaneContent(params string[] ids) =>
        SetContent(ids.Select(id => (id, ArObjectHandler.TrackerlessStageType.Plane, true, true, new[] { "tag" + id })).ToArray());

    protected void StartAr(MainAppHandler.ARMode mode)
    {
        main.StartArItem(mode);
        // Starting spreads over frames; on a time-out the trace shows how far it came.
        Assert.True(host.RunUntil(() => !main.ArStarting, 600), "the AR view did not start: " + string.Join(", ", main.ArTrace));
    }

    protected void StopAr()
    {
        main.messagePanel?.Close();
        main.GoBackBehaviour();
        Assert.True(host.RunUntil(() => !MainAppHandler.IsArEnabled, 300));
    }

    /// <summary>
    /// Half of a 1280 by 800 screen.
    /// </summary>
    protected static Vector2 ScreenCentre => new(640, 400);
}
