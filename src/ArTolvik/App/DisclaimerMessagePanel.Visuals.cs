/*
 * Shows the dialog's heading in its label, when one was built.
 */
using ArTolvik.Platform.UI;

namespace ArTolvik.App;

public partial class DisclaimerMessagePanel
{
    public Text? header;

    partial void ApplyHeader(string text)
    {
        if (header is not null) header.Value = text;
    }
}
