using ArTolvik.Platform.Ar;

namespace ArTolvik.Catalogue;

/// <summary>A recognisable object of a downloaded database, tracked by the AR layer through its picture.</summary>
public sealed class ObjectTargetBehaviour : IModelTargetBehaviour
{
    public ObjectTargetBehaviour(ImageTargetBehaviour target) => Target = target;

    public ImageTargetBehaviour Target { get; }

    public string TrackableName => Target.TargetName;
}
