using ArTolvik.Games.Alphabet.Text3D;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>
/// The 3D text page: first the on-screen keyboard is up and a letter is typed or deleted every sixth frame (the
/// line rebuilt each time), then the colour picker is up and the hue moves every sixth frame.
/// </summary>
public sealed class TextWriterScenario : IGameScenario
{
    private const string Typed = "Ciao a tutti, Grüße! ";

    public string Game => "textwriter";

    public string Item => "ScriviIn3D";

    public void Begin(GameObject slot) => slot.GetComponent<ModelCharacterManager>()?.OpenEditing();

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (slot.GetComponent<ModelCharacterManager>() is not { } writer) return GameFrameBenchmark.Skip;
        var typing = measuredFrame < measuredFrames / 2;
        if (measuredFrame % 6 == 0)
        {
            if (typing && writer.currentOpenKeyboard is { Visible: true } keyboard)
            {
                var step = measuredFrame / 6;
                if (keyboard.Text.Length > 24) keyboard.DeleteBackward();
                else keyboard.Type(Typed[step % Typed.Length].ToString());
            }
            else if (!typing)
            {
                if (writer.colorPicker is { GameObject.ActiveSelf: false }) writer.OpenColorChange();
                writer.colorPicker?.ChooseHue(measuredFrame * 3 % 360);
            }
        }
        return typing ? "typing" : "colour";
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}
