using System.Text.Json.Serialization;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The shipped products template: no products, so a game that uses tags supplies its own.</summary>
public sealed class DefaultProductsTemplate : BaseProductsTemplate
{
    private readonly Dictionary<string, Action> actions = new(StringComparer.Ordinal);

    [JsonIgnore]
    public override Dictionary<string, Action> Actions => actions;
}
