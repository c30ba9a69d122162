using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>The running AR session that content creates its image targets in; set by the app when it wires the AR layer.</summary>
public static class ArSessionHost
{
    public static ArSession? Current { get; set; }

    /// <summary>Where the viewing camera is in the AR world; placed content turns to face it.</summary>
    public static Func<System.Numerics.Vector3> CameraPosition { get; set; } =
        () => Current?.CameraPose.Position ?? System.Numerics.Vector3.Zero;
}
