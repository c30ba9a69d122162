namespace ArTolvik.Platform.Assets;

/// <summary>Encoded sound (WAV, OGG or MP3 bytes); the audio backend decodes it.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(byte[] data, string format)
    {
        Data = data;
        Format = format.ToLowerInvariant();
    }

    public byte[] Data { get; }

    /// <summary>"wav", "ogg" or "mp3".</summary>
    public string Format { get; }

    /// <summary>Length in seconds when known (filled by whoever decoded it), else 0.</summary>
    public float Length { get; set; }

    /// <summary>Opaque slot for the audio backend's decoded copy.</summary>
    public object? BackendHandle { get; set; }
}
