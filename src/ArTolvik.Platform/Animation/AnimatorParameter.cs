namespace ArTolvik.Platform.Animation;

/// <summary>A named input of a controller with its default value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
