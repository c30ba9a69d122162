namespace ArTolvik.Platform.Assets;

/// <summary>An encoded video (e.g. Motion-JPEG AVI) kept as bytes or as a file on disk.</summary>
public sealed class VideoClip : Asset
{
    public VideoClip(byte[] data) => Data = data;

    public VideoClip(string filePath)
    {
        FilePath = filePath;
        Data = Array.Empty<byte>();
    }

    public byte[] Data { get; }

    public string? FilePath { get; }
}
