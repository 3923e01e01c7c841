using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Everything a humanoid rig's pose is made from in a frame; the same inputs give the same pose.</summary>
internal readonly record struct PoseInputs(
    AnimatorState Current,
    AnimatorState? Next,
    float CurrentTime,
    float NextTime,
    float Progress,
    float Speed,
    float IdleRandom,
    int IdleVariant)
{
    /// <summary>The same states and the same numbers bit for bit (a signed zero or a NaN counts as it is).</summary>
    public bool Matches(in PoseInputs other) =>
        ReferenceEquals(Current, other.Current) && ReferenceEquals(Next, other.Next) && IdleVariant == other.IdleVariant
        && Bits(CurrentTime) == Bits(other.CurrentTime) && Bits(NextTime) == Bits(other.NextTime)
        && Bits(Progress) == Bits(other.Progress) && Bits(Speed) == Bits(other.Speed) && Bits(IdleRandom) == Bits(other.IdleRandom);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
