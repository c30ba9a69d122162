namespace ArTolvik.Ar.Interaction;

/// <summary>The drag turn of <see cref="RotationScript"/>, and a vertical drag tilts the model towards or away from the viewer.</summary>
public class RotationScriptImproved : RotationScript
{
    protected override bool TiltsWithVerticalDrag => true;
}
