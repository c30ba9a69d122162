/*
 * Advances an offset by speed times elapsed time and writes it to the image's material on each
 * update.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Scrolls a picture sideways through its (shared) material's "_Offset".</summary>
public class ImageHorizontalOffset : Component
{
    public float speed = 0.1f;
    public Image? image;
    public float offset;

    protected override bool KeepsFramesRunning => speed != 0 && image?.Material is not null;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void Update()
    {
        offset = (offset + speed * Time.DeltaTime) % 1f;
        // The remainder keeps its sign, so a negative speed giving -0.25 wraps to 0.75.
        if (offset < 0) offset += 1f;
        image?.Material?.SetFloat("_Offset", offset);
    }
}
