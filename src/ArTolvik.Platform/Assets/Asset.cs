namespace ArTolvik.Platform.Assets;

/// <summary>Base of loadable assets (textures, models, sounds, clips, texts).</summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Set when the bundle that owned this asset was unloaded; using it then is a bug.</summary>
    public bool IsUnloaded { get; private set; }

    public virtual void Unload() => IsUnloaded = true;
}
