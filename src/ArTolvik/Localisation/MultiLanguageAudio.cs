using ArTolvik.Platform;

namespace ArTolvik.Localisation;

/// <summary>Puts the clip of the current language into the sound source on its object, chosen as for pictures.</summary>
public class MultiLanguageAudio : MultiLanguageComponent
{
    public List<LanguageAudio> Audio = new();
    public ILocalisedAudioTarget? target;

    protected override void FindTarget() => target = LocalisedTargets.FindAudio(GameObject);

    /// <summary>Without a matching entry the previous clip stays and the gap is logged.</summary>
    public override void Refresh()
    {
        if (target is null) return;
        var name = LanguageManager.GetText(LanguageKey);
        var entry = Audio.FirstOrDefault(a => a.Key == name);
        if (entry is null)
        {
            Log.Warning($"no sound '{name}' for key {LanguageKey} on '{Name}'");
            return;
        }
        target.Clip = entry.Clip;
    }
}
