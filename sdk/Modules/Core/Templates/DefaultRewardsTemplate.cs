using System.Text.Json.Serialization;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The shipped rewards template: no rewards, so a game that uses tags supplies its own.</summary>
internal sealed class DefaultRewardsTemplate : BaseRewardsTemplate
{
    private readonly Dictionary<string, Action> actions = new(StringComparer.Ordinal);

    [JsonIgnore]
    public override Dictionary<string, Action> Actions => actions;
}
