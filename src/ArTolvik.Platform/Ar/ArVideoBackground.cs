namespace ArTolvik.Platform.Ar;

/// <summary>The camera-image background object: the renderer draws <see cref="Background"/> behind the 3D view.</summary>
public sealed class ArVideoBackground : Component
{
    public VideoBackground? Background { get; internal set; }
}
