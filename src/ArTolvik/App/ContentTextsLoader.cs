using System.Collections;
using ArTolvik.Download;
using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// Fetches the catalogue's language tables ("texts/&lt;Language&gt;.xml" beside the editions on the
/// content server) and lays them under the app's own, so item names and descriptions show in the
/// user's language. Missing tables leave the app's texts as they are.
/// </summary>
public class ContentTextsLoader : Component
{
    public const string CacheFolder = "CatalogueTexts";
    public static readonly string[] Tables = { "Italian", "English", "French", "German", "Spanish" };

    /// <summary>The folder of the tables, ending in "/" (<see cref="ContentAddress.Texts"/>).</summary>
    public Uri? textsUrl;

    public bool IsDone { get; private set; }

    public int TablesLoaded { get; private set; }

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        var downloader = ObjectDownloader.Instance;
        if (textsUrl is null || downloader is null)
        {
            IsDone = true;
            yield break;
        }
        var folder = Path.Combine(GameObject.Engine.DataPath, CacheFolder);
        Directory.CreateDirectory(folder);
        foreach (var table in Tables)
        {
            var url = new Uri(textsUrl, table + ".xml").AbsoluteUri;
            var download = downloader.DownloadFile(url, null, null, "texts_" + table + ".xml", -1, this);
            if (download is null) continue;
            var deadline = Time.RealtimeSinceStartup + 20f;
            while (download.DownloadState == ObjectDownloader.ObjectDownload.DownloadStatus.Downloading && Time.RealtimeSinceStartup < deadline)
                yield return null;
            if (download.DownloadState == ObjectDownloader.ObjectDownload.DownloadStatus.Finished && download.DownloadedFilePath is { } path)
            {
                try
                {
                    File.Copy(path, Path.Combine(folder, table + ".xml"), overwrite: true);
                    TablesLoaded++;
                }
                catch (IOException e)
                {
                    Log.Warning($"catalogue texts {table} not kept: {e.Message}");
                }
            }
            else
            {
                Log.Info($"no catalogue texts for {table}: {download.Error}");
            }
            downloader.TryDispose(url, this, false);
        }
        if (TablesLoaded > 0)
        {
            LanguageManager.UseSource(new MergedLocalisationSource(new EmbeddedLocalisationSource(), new FolderLocalisationSource(folder)));
            LanguageManager.Refresh();
        }
        IsDone = true;
    }
}
