namespace ArTolvik.Platform.Templates;

/// <summary>Finds the object that an {"asset": name} field value stands for, as the field's type wants it.</summary>
public interface ITemplateAssetResolver
{
    /// <summary>The asset as a <paramref name="wanted"/>, or null when there is none of that name or type.</summary>
    object? Resolve(string assetName, Type wanted);
}
