using System.Numerics;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>Where AR content finds the viewing camera; placed content turns to face it.</summary>
public static class ArSessionHost
{
    public static Func<Vector3> CameraPosition { get; set; } = DefaultCameraPosition;

    public static Vector3 DefaultCameraPosition() => ArSessionDriver.Instance?.Session.CameraPose.Position ?? Vector3.Zero;
}
