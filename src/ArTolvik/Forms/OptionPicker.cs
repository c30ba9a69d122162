using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Forms;

/// <summary>A compact choice of one option from a list: each tap shows the next option.</summary>
public class OptionPicker : Component
{
    public List<string> options = new();
    public Text? label;
    public int value;

    public event Action<int>? onValueChanged;

    protected override bool WantsFrameCallbacks => false;

    public string Current => value >= 0 && value < options.Count ? options[value] : string.Empty;

    public void Next() => SetValue(options.Count == 0 ? 0 : (value + 1) % options.Count);

    public void SetValue(int newValue)
    {
        value = newValue;
        if (label is not null) label.Value = Current;
        onValueChanged?.Invoke(value);
    }
}
