namespace MarketBrawl.Engine;

/// <summary>A parameter of a controller: name, stable id (<see cref="Animator.ParameterId"/>), kind and starting value.</summary>
public sealed record AnimatorParameter(string Name, int Id, AnimatorParameterKind Kind, float DefaultValue);
