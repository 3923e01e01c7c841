using System.Text.Json.Serialization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Gives a reward by running the action its subclass lists under the reward's tag.</summary>
public abstract class BaseRewardsTemplate : DataAsset, IRewardsTemplate
{
    private IEventAggregator? eventAggregator;

    Dictionary<string, Action> IRewardsTemplate.Actions => Actions;

    [JsonIgnore]
    public abstract Dictionary<string, Action> Actions { get; }

    internal void Initialize(IEventAggregator eventAggregator) => this.eventAggregator = eventAggregator;

    public virtual void GiveReward(string? rewardTag)
    {
        // Read afresh each time: a subclass may change its map between calls.
        if (rewardTag is null || !Actions.TryGetValue(rewardTag, out Action? action))
        {
            throw new ArgumentOutOfRangeException(null, "There is no (" + rewardTag + ") in rewards template.");
        }

        Publish(LoggerSharedEvent.CreateMessage(this, "Invoking reward (" + rewardTag + ") in rewards template."));
        action();
    }

    private void Publish(LoggerSharedEvent line) =>
        (eventAggregator ?? throw new InvalidOperationException("The rewards template is not initialized.")).Publish(line);
}
