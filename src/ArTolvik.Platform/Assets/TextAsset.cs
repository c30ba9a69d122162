/*
 * Holds raw bytes and decodes them as UTF-8 anew on each Text read.
 */
using System.Text;

namespace ArTolvik.Platform.Assets;

/// <summary>A text or raw-bytes asset.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(byte[] bytes) => Bytes = bytes;

    public byte[] Bytes { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);
}
