/*
 * Lets a benchmark class or a whole assembly opt in to the per-launch column by handing
 * BenchmarkDotNet a new instance of it.
 */
using BenchmarkDotNet.Attributes;

namespace MarketBrawl.Bench;

/// <summary>Adds <see cref="LaunchSpreadColumn"/> to a benchmark's summary.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class LaunchSpreadColumnAttribute : ColumnConfigBaseAttribute
{
    public LaunchSpreadColumnAttribute()
        : base(new LaunchSpreadColumn())
    {
    }
}
