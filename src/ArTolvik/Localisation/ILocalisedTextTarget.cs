namespace ArTolvik.Localisation;

/// <summary>A plain text on screen that a localised component can write.</summary>
public interface ILocalisedTextTarget
{
    string Text { get; set; }
}

/// <summary>A rich text (markup-aware) on screen; kept apart from plain texts because an object may carry one of each.</summary>
public interface ILocalisedRichTextTarget : ILocalisedTextTarget
{
}
