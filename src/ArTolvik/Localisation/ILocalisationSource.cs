namespace ArTolvik.Localisation;

/// <summary>Where the configuration and the language tables are read from, by resource name.</summary>
public interface ILocalisationSource
{
    /// <summary>The text of the named resource, or null when there is none.</summary>
    LocalisationText? Load(string resourceName);
}

/// <summary>A loaded resource and where it came from, for error messages.</summary>
public sealed record LocalisationText(string Text, string Origin);
