namespace ArTolvik.Platform.Ar;

/// <summary>What the origin of the AR world is fixed to.</summary>
public enum WorldCenterMode
{
    /// <summary>The device: the camera's start pose is the origin and device-pose tracking moves the camera.</summary>
    Device = 0,
    /// <summary>The first image target found: it stays at the origin and the camera moves around it.</summary>
    FirstTarget = 1,
}
