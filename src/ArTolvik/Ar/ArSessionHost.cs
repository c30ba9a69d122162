using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>Where AR content finds the viewing camera; placed content turns to face it.</summary>
public static class ArSessionHost
{
    internal static readonly EngineLocal<Func<Vector3>> PerEngine = new(() => DefaultCameraPosition);

    /// <summary>The viewing camera's position, per engine.</summary>
    public static Func<Vector3> CameraPosition
    {
        get => PerEngine.Value;
        set => PerEngine.Value = value;
    }

    public static Vector3 DefaultCameraPosition() => ArSessionDriver.Instance?.Session.CameraPose.Position ?? Vector3.Zero;
}
