using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform.Device;

namespace ArTolvik.Tests.ArView;

/// <summary>The AR view's process-wide state, put back as a fresh start has it, so later tests see no AR session of ours.</summary>
internal static class ArStateReset
{
    public static void Reset()
    {
        MainAppHandler.IsArEnabled = false;
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
        MainAppHandler.IsUsingCloud = false;
        MainAppHandler.trackerlessSupportedQuery = () => true;
        ArCamera.scale = System.Numerics.Vector3.One;
        ArCamera.rotation = System.Numerics.Vector3.Zero;
        DeviceGallery.Current = new DeviceGallery(DeviceGallery.DefaultPicturesRoot());
        ShareActions.Current = new ShareActions();
    }
}
