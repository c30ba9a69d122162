using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Screens;

/// <summary>One printed page in the tracker list: its picture, its size and the handler it belongs to.</summary>
public partial class ArTrackerImageItem : Component
{
    public ArTrackerImageList? parentList;

    /// <summary>Layout of the entry: the minimum height comes from the list, the width follows the picture.</summary>
    public float minHeight = 160f;
    public float minWidth;
    public float preferredWidth;

    public Texture2D? Texture { get; private set; }

    public ArObjectHandler? Handler { get; private set; }

    public (int Width, int Height) Size { get; private set; }

    public float TextureRatio { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void Setup(ArTrackerImageList owner, Texture2D? texture, int width, int height, ArObjectHandler? handler)
    {
        Texture = texture;
        Handler = handler;
        Size = (width, height);
        parentList = owner;
        minWidth = height > 0 ? (float)width / height * minHeight : minHeight;
        preferredWidth = minWidth;
        TextureRatio = width > 0 ? (float)height / width : 1f;
        ShowTexture(texture);
    }

    public void OnTrackerImageClicked() => parentList?.ItemClicked(this);

    partial void ShowTexture(Texture2D? texture);
}
