using System.Collections;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// A sizer that fits once, a frame after it starts, when the layout has given its rectangle a size;
/// <see cref="Fit"/> fits again on demand.
/// </summary>
public abstract class NextFrameFitter : Component
{
    public RectTransform? rectTransform;

    protected override void Start() => StartRoutine(FitNextFrame());

    private IEnumerator FitNextFrame()
    {
        yield return null;
        Fit();
    }

    public abstract void Fit();
}
