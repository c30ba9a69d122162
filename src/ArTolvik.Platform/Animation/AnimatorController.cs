/*
 * Builds up the parameters and layers an animator runs, keeping both in the order they were added
 * and exposing them as read-only views.
 */
namespace ArTolvik.Platform.Animation;

/// <summary>The description an animator runs: named parameters and layers of states.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorControllerLayer> layers = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    /// <summary>
    /// Names are compared case-sensitively and a repeat throws before anything is added; returning
    /// the controller lets calls be chained.
    /// </summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameters.Any(p => p.Name == name)) throw new ArgumentException($"parameter '{name}' exists already");
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>
    /// Returns the new layer, not the controller, so states can be added to it.
    /// </summary>
    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(name);
        layers.Add(layer);
        return layer;
    }
}
