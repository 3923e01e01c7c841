namespace MarketBrawl.Engine;

/// <summary>
/// Marks a static method, taking the runtime, that the runtime runs once before the first scene loads.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BeforeFirstSceneAttribute : Attribute
{
}
