namespace MarketBrawl.Desktop.Tests.Support;

/// <summary>Runs that start the SDK go one at a time: its facade exists once per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkFacadeCollection
{
    public const string Name = "SDK facade";
}
