namespace MarketBrawl.Engine;

/// <summary>Something that finishes later (a load, a request); a routine can yield it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}
