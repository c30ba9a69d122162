namespace ArTolvik.Platform.Assets;

/// <summary>A 3D model as glTF bytes (binary .glb or JSON .gltf with embedded buffers).</summary>
public sealed class ModelAsset : Asset
{
    public ModelAsset(byte[] data) => Data = data;

    public byte[] Data { get; }

    /// <summary>Opaque slot for the parsed/uploaded form the renderer builds.</summary>
    public object? BackendHandle { get; set; }
}
