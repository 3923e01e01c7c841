namespace MarketBrawl.Game;

/// <summary>The numbers a humanoid rig's pose is made from in a frame, besides the animator's two states.</summary>
internal readonly record struct PoseInputs(
    float CurrentTime,
    float NextTime,
    float Progress,
    float Speed,
    float IdleRandom,
    int IdleVariant)
{
    /// <summary>The same numbers bit for bit (a signed zero or a NaN counts as it is).</summary>
    public bool Matches(in PoseInputs other) =>
        IdleVariant == other.IdleVariant
        && Bits(CurrentTime) == Bits(other.CurrentTime) && Bits(NextTime) == Bits(other.NextTime)
        && Bits(Progress) == Bits(other.Progress) && Bits(Speed) == Bits(other.Speed) && Bits(IdleRandom) == Bits(other.IdleRandom);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
