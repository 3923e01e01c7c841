using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>The body a spare routine record holds, so it keeps no finished routine's state alive.</summary>
internal sealed class EmptyBody : IEnumerator
{
    public static readonly EmptyBody Instance = new();

    public object? Current => null;

    public bool MoveNext() => false;

    public void Reset()
    {
    }
}
