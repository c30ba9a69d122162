namespace ArTolvik.Catalogue;

/// <summary>A resource that is an asset bundle, cached under its bundle name (or its address when that is empty).</summary>
public class AssetBundleResourceDownloadInfo : ResourceDownloadInfo
{
    public AssetBundleResourceDownloadInfo(string url, string hash, long sizeInBytes, string assetBundleName)
        : base(url, hash, sizeInBytes)
    {
        AssetBundleName = assetBundleName ?? string.Empty;
    }

    public AssetBundleResourceDownloadInfo(ManifestReader reader)
        : base(reader)
    {
        AssetBundleName = reader.ReadString();
    }

    public string AssetBundleName { get; set; }

    public override ResourceInfoType ResourceType => ResourceInfoType.assetbundle;

    public override void Serialize(ManifestWriter writer)
    {
        base.Serialize(writer);
        writer.WriteString(AssetBundleName);
    }

    public override string ToString() => base.ToString() + $" bundle={AssetBundleName}";
}
