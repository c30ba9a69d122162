namespace ArTolvik.Platform.Bundles;

/// <summary>A bundle that cannot be opened or whose asset cannot be read: malformed, truncated, tampered or unsafe.</summary>
public sealed class AssetBundleException : Exception
{
    public AssetBundleException(string message) : base(message) { }
    public AssetBundleException(string message, Exception inner) : base(message, inner) { }
}
