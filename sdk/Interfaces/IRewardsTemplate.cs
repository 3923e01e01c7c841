namespace harrowfen.VantorelGames.Interfaces;

/// <summary>What a rewarded advertisement gives, by reward tag.</summary>
public interface IRewardsTemplate
{
    Dictionary<string, Action> Actions { get; }

    void GiveReward(string? rewardTag);
}
