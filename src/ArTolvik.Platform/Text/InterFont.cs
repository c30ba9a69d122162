using System.Reflection;
using System.Text;

namespace ArTolvik.Platform.Text;

/// <summary>
/// The Inter typeface (regular and semibold TTF). The font package keeps its files in a resource
/// container inside its assembly: a length-prefixed index of (path, offset, size) entries followed by
/// the data. Only that container is read; the assembly's code is never loaded or run. The window draws
/// its interface with it and the content generator prints titles with it.
/// </summary>
public static class InterFont
{
    private static readonly Lazy<Dictionary<string, byte[]>> Files = new(Load);

    public static byte[] Regular => Get("/Assets/Inter-Regular.ttf");

    public static byte[] SemiBold => Get("/Assets/Inter-SemiBold.ttf");

    private static byte[] Get(string path) =>
        Files.Value.TryGetValue(path, out var data) ? data : throw new InvalidDataException($"font '{path}' missing from the font package");

    private static Dictionary<string, byte[]> Load()
    {
        using var dll = typeof(InterFont).Assembly.GetManifestResourceStream("InterFonts.dll")
            ?? throw new InvalidDataException("font package resource missing");
        var bytes = new byte[dll.Length];
        dll.ReadExactly(bytes);
        var container = FindResource(bytes, "!AvaloniaResources");
        return ReadContainer(container);
    }

    private static byte[] FindResource(byte[] peImage, string name)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(peImage));
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        var resources = pe.PEHeaders.CorHeader!.ResourcesDirectory;
        var section = pe.GetSectionData(resources.RelativeVirtualAddress);
        foreach (var handle in md.ManifestResources)
        {
            var res = md.GetManifestResource(handle);
            if (md.GetString(res.Name) != name) continue;
            var reader = section.GetReader((int)res.Offset, resources.Size - (int)res.Offset);
            var length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }
        throw new InvalidDataException($"resource '{name}' not found in the font package");
    }

    private static Dictionary<string, byte[]> ReadContainer(byte[] blob)
    {
        using var br = new BinaryReader(new MemoryStream(blob), Encoding.UTF8);
        var indexLength = br.ReadInt32();
        var dataStart = 4 + indexLength;
        var version = br.ReadInt32();
        if (version != 2) throw new InvalidDataException($"unknown font container version {version}");
        var count = br.ReadInt32();
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var path = br.ReadString();
            var offset = br.ReadInt32();
            var size = br.ReadInt32();
            if (offset < 0 || size < 0 || (long)dataStart + offset + size > blob.Length)
                throw new InvalidDataException($"font container entry '{path}' lies outside the container");
            files[path] = blob.AsSpan(dataStart + offset, size).ToArray();
        }
        return files;
    }
}
