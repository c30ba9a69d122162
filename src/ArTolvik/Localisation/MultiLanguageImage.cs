using ArTolvik.Platform;

namespace ArTolvik.Localisation;

/// <summary>
/// Shows the picture of the current language: each table maps <see cref="MultiLanguageComponent.LanguageKey"/>
/// to a picture name, and the entry of <see cref="Images"/> with that name is shown.
/// </summary>
public class MultiLanguageImage : MultiLanguageComponent
{
    public List<LanguageImage> Images = new();
    public ILocalisedImageTarget? target;

    protected override void FindTarget() => target = LocalisedTargets.FindImage(GameObject);

    /// <summary>Without a matching entry the previous picture stays and the gap is logged.</summary>
    public override void Refresh()
    {
        if (target is null) return;
        var name = LanguageManager.GetText(LanguageKey);
        var entry = Images.FirstOrDefault(i => i.Key == name);
        if (entry is null)
        {
            Log.Warning($"no picture '{name}' for key {LanguageKey} on '{Name}'");
            return;
        }
        target.Sprite = entry.Image;
    }
}
