namespace harrowfen.VantorelGames.FactoryModules;

/// <summary>Stands in for module classes this build does not hold yet; the start-up reports each by name.</summary>
internal sealed partial class BootstrapFactory
{
    private static dynamic NotInThisBuild(string moduleName) => throw new NotSupportedException(moduleName + " is not part of this build.");
}
