namespace Sdk.Tests.Support;

/// <summary>Tests of the static facade run one at a time: there is one facade per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FacadeCollection
{
    public const string Name = "Facade";
}
