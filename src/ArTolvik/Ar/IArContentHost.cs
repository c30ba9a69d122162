using ArTolvik.App;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Ar;

/// <summary>What the store page needs from the AR view's controller: creating an item's content and starting AR on it.</summary>
public interface IArContentHost
{
    /// <summary>Creates the content from its template under the AR objects root and returns its handlers in hierarchy order.</summary>
    ArObjectHandler[] SetHandler(Template handlerTemplate, ITemplateAssetResolver? assets);

    void StartArItem(MainAppHandler.ARMode mode);

    /// <summary>Stops the handlers' downloads and destroys the content created by <see cref="SetHandler"/>.</summary>
    void DestroyArObject();
}
