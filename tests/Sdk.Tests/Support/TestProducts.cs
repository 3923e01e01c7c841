using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests.Support;

/// <summary>A products template whose actions the test lists.</summary>
internal sealed class TestProducts : BaseProductsTemplate
{
    private readonly Dictionary<string, Action> actions = new(StringComparer.Ordinal);

    public override Dictionary<string, Action> Actions => actions;
}
