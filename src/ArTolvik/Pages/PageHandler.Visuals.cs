using ArTolvik.Platform.UI;

namespace ArTolvik.Pages;

public partial class PageHandler
{
    /// <summary>The rectangle the pages sit in; its width is the slide distance.</summary>
    public RectTransform? pageRoot;

    protected override void Update()
    {
        if (pageRoot is not null && pageRoot.Rect.Width > 0) pageRootWidth = pageRoot.Rect.Width;
    }
}
