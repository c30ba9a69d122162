namespace ArTolvik.Catalogue;

/// <summary>
/// The byte form of "manifest.bin": category count, then per category its name, item count and
/// item records. Parsing needs no engine, so the tools and the content generator share it.
/// </summary>
public static class ManifestFile
{
    /// <summary>Smallest byte size of a category: an empty name and an item count.</summary>
    private const int MinimumCategoryBytes = 1 + 4;

    /// <summary>
    /// Parses a whole manifest. Throws <see cref="ManifestFormatException"/> (and nothing else) for
    /// bytes that are not a well-formed manifest, including bytes left over after the last category.
    /// </summary>
    public static ArCategory[] Read(byte[] data) => Read(data, 0, data.Length);

    /// <summary>
    /// Parses a manifest held in the caller's buffer. The records keep parts of the bytes to decode
    /// later, so they get their own copy and the caller may reuse the buffer.
    /// </summary>
    public static ArCategory[] Read(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offset < 0 || count < 0 || offset + (long)count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        var own = GC.AllocateUninitializedArray<byte>(count);
        data.AsSpan(offset, count).CopyTo(own);
        return ReadOwned(own, count);
    }

    /// <summary>Parses bytes that nothing else will change; the records may keep referring to them.</summary>
    private static ArCategory[] ReadOwned(byte[] data, int count)
    {
        var reader = new ManifestReader(data, 0, count);
        int categoryCount = reader.ReadCount(MinimumCategoryBytes, "category");
        var categories = new ArCategory[categoryCount];
        for (int c = 0; c < categoryCount; c++)
        {
            var category = new ArCategory { Name = reader.ReadString() };
            int itemCount = reader.ReadCount(ArCategoryItem.MinimumRecordBytes, "item");
            var items = itemCount == 0 ? Array.Empty<ArCategoryItem>() : new ArCategoryItem[itemCount];
            for (int i = 0; i < itemCount; i++)
            {
                var item = new ArCategoryItem();
                item.Deserialize(reader);
                items[i] = item;
            }
            category.items = items;
            categories[c] = category;
        }
        if (!reader.AtEnd)
            throw reader.Fail($"{reader.Remaining} bytes left over after the last category", reader.Mark);
        return categories;
    }

    /// <summary>Reads a manifest file; <see cref="ManifestFormatException"/> when it is malformed.</summary>
    public static ArCategory[] ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        return Read(stream);
    }

    /// <summary>Reads a manifest from a stream to its end.</summary>
    public static ArCategory[] Read(Stream stream)
    {
        if (stream.CanSeek)
        {
            long length = stream.Length - stream.Position;
            if (length > Array.MaxLength) throw new ManifestFormatException($"manifest of {length} bytes is too large", 0);
            var data = GC.AllocateUninitializedArray<byte>((int)length);
            stream.ReadExactly(data);
            return ReadOwned(data, data.Length);
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return ReadOwned(copy.GetBuffer(), (int)copy.Length);
    }

    /// <summary>
    /// Writes every category. With <paramref name="isStoreBuild"/>, each category keeps only its items
    /// allowed in the store build; categories left empty are still written.
    /// </summary>
    public static void Write(Stream stream, IReadOnlyList<ArCategory> categories, bool isStoreBuild)
    {
        var writer = new ManifestWriter(stream);
        writer.WriteCount(categories.Count);
        foreach (var category in categories)
        {
            writer.WriteString(category.Name);
            IReadOnlyList<ArCategoryItem> items = category.items ?? Array.Empty<ArCategoryItem>();
            if (isStoreBuild) items = items.Where(i => i.allowInStoreBuild).ToList();
            writer.WriteCount(items.Count);
            foreach (var item in items) item.Serialize(writer);
        }
    }

    public static byte[] Write(IReadOnlyList<ArCategory> categories, bool isStoreBuild)
    {
        using var stream = new MemoryStream();
        Write(stream, categories, isStoreBuild);
        return stream.ToArray();
    }

    /// <summary>
    /// Writes the file at <paramref name="path"/> through a temporary file in the same folder, so a
    /// failed write never leaves a half manifest behind.
    /// </summary>
    public static void WriteFile(string path, IReadOnlyList<ArCategory> categories, bool isStoreBuild)
    {
        byte[] bytes = Write(categories, isStoreBuild);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
