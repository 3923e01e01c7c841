namespace harrowfen.VantorelGames.FactoryModules;

/// <summary>
/// One part of the SDK failed while it was being built; carries the part's name so the start-up can
/// say which one instead of passing on an anonymous failure from deep inside a constructor.
/// </summary>
internal sealed class ModuleConstructionException : Exception
{
    public ModuleConstructionException(string moduleName, Exception inner)
        : base(moduleName + " could not be built: " + inner.Message, inner) => ModuleName = moduleName;

    public string ModuleName { get; }
}
