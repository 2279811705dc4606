namespace Quillon.Engine.Animation;

/// <summary>A parameter a controller declares, with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultFloat = 0f, bool DefaultBool = false);
