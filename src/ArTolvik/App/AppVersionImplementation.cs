using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>Selects the edition of the app: switches each edition's objects on or off and sets its manifest address.</summary>
public class AppVersionImplementation : Component
{
    public enum CurrentVersion
    {
        ARTolvik = 0,
        ARTolvikKids = 1,
    }

    public CurrentVersion version = CurrentVersion.ARTolvik;
    public GameObject[] arTolvikObjects = [];
    public GameObject[] arTolvikKidsObjects = [];
    public ArCategory[]? arTolvikCategories;
    public ArCategory[]? arTolvikKidsCategories;

    /// <summary>Where each edition's "manifest.bin" lives.</summary>
    public AppManifestInfo? arTolvikManifest;
    public AppManifestInfo? arTolvikKidsManifest;

    /// <summary>The manifest handler that gets this edition's manifest record, when set.</summary>
    public AppManifestHandler? manifestHandler;

    /// <summary>The edition's name as the user sees it.</summary>
    public string EditionName => EditionNameOf(version);

    public static string EditionNameOf(CurrentVersion v) => v switch
    {
        CurrentVersion.ARTolvik => "ARTolvik",
        CurrentVersion.ARTolvikKids => "ARTolvik Kids",
        _ => string.Empty,
    };

    /// <summary>This edition's manifest record; null for an unknown edition.</summary>
    public AppManifestInfo? Manifest => version switch
    {
        CurrentVersion.ARTolvik => arTolvikManifest,
        CurrentVersion.ARTolvikKids => arTolvikKidsManifest,
        _ => null,
    };

    protected override void Awake()
    {
        switch (version)
        {
            case CurrentVersion.ARTolvikKids:
                SetArTolvikKidsVersion();
                break;
            case CurrentVersion.ARTolvik:
                SetArTolvikVersion();
                break;
            default:
                return;
        }
        if (manifestHandler is not null && Manifest is not null) manifestHandler.appManifest = Manifest;
    }

    public void SetArTolvikVersion()
    {
        foreach (var o in arTolvikObjects) o?.SetActive(true);
        foreach (var o in arTolvikKidsObjects) o?.SetActive(false);
    }

    public void SetArTolvikKidsVersion()
    {
        foreach (var o in arTolvikObjects) o?.SetActive(false);
        foreach (var o in arTolvikKidsObjects) o?.SetActive(true);
    }

    public ArCategory[]? GetVersionCategories() => version switch
    {
        CurrentVersion.ARTolvik => arTolvikCategories,
        CurrentVersion.ARTolvikKids => arTolvikKidsCategories,
        _ => null,
    };
}
