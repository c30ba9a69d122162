namespace ArTolvik.Tales;

/// <summary>
/// The tale variant that starts at once when its page is already in view, works without a narration
/// source, and logs each failure with a marker and the path of its object before passing it on.
/// </summary>
public class TextManager : TaleManager
{
    protected override bool ToleratesMissingAudio => true;

    protected override void BeginWhenTracked()
    {
        if (trackEvents is null)
        {
            BeginTale();
            return;
        }
        SubscribeTracking();
        if (trackEvents.Tracking) BeginTale();
    }

    public override void BeginTale() => Logged("132", base.BeginTale);

    public override void UpdateLanguage(string locale) => Logged("102", () => base.UpdateLanguage(locale));

    public override void NextStep() => Logged("162", base.NextStep);

    public override void PreviousStep() => Logged("186", base.PreviousStep);

    private void Logged(string marker, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Platform.Log.Info(marker + e.Message + ObjectPath());
            throw;
        }
    }

    /// <summary>The names of the object and of each ancestor up to the root, each followed by " - ".</summary>
    public string ObjectPath()
    {
        var path = new System.Text.StringBuilder();
        for (var t = Transform; t is not null; t = t.Parent) path.Append(t.GameObject.Name).Append(" - ");
        return path.ToString();
    }
}
