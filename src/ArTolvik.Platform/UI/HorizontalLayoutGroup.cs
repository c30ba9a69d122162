/*
 * Runs the shared row-or-column layout along axis 0, making height the cross axis.
 */
namespace ArTolvik.Platform.UI;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
