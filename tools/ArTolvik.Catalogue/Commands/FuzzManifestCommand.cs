using System.CommandLine;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>
/// fuzz-manifest: the manifest reader as an AFL target (see README). Anything other than a clean
/// parse or a <see cref="ManifestFormatException"/> is a crash the fuzzer reports.
/// </summary>
public sealed class FuzzManifestCommand : ICatalogueCommand
{
    public Command Create()
    {
        var command = new Command("fuzz-manifest", "run the manifest reader under afl-fuzz (SharpFuzz-instrumented build)");
        command.SetAction(_ =>
        {
            SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
            {
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                Check(copy.ToArray());
            });
            return 0;
        });
        return command;
    }

    /// <summary>One fuzz input: parse it, and when it parses, use every part of it and write it again.</summary>
    public static void Check(byte[] data)
    {
        ArCategory[] categories;
        try
        {
            categories = ManifestFile.Read(data);
        }
        catch (ManifestFormatException)
        {
            return;
        }
        foreach (var item in categories.SelectMany(c => c.items))
        {
            _ = item.openTimes.Length + item.socialInfo.LinkedIn.Length + item.resourceHandler.Entries.Count;
        }
        ManifestJson.Parse(ManifestJson.Serialize(categories, showSecrets: true));
        ManifestFile.Write(categories, isStoreBuild: false);
    }
}
