namespace ArTolvik.Catalogue;

/// <summary>A recognised-object target of the AR layer, as far as the catalogue needs it.</summary>
public interface IModelTargetBehaviour
{
    string TrackableName { get; }
}
