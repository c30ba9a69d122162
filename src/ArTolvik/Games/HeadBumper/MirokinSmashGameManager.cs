using ArTolvik.Platform;

namespace ArTolvik.Games.HeadBumper;

/// <summary>A figure that turns to its sad look when tapped, and stays so.</summary>
public sealed class MirokinSmashGameManager : Component
{
    public GameObject? model;
    public Color devilSadMaterial = new(0.45f, 0.3f, 0.6f, 1);

    public bool Smashed { get; private set; }

    protected override void Update()
    {
        if (!TapLook.TappedThisFrame(this)) return;
        Log.Info("I'm Working :)");
        Smashed = true;
        TapLook.Colour(model, devilSadMaterial);
    }
}
