namespace MarketBrawl.Engine;

/// <summary>
/// Marks a method that may be called by name: delayed calls, animation events, UI bindings and
/// messages. Unmarked methods are never reachable through a name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class CallableAttribute : Attribute
{
}
