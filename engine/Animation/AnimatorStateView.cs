namespace MarketBrawl.Engine;

/// <summary>
/// A state as an animator plays it: the normalised time counts loops in its integer part (2.25 is a
/// quarter into the third loop); <see cref="Length"/> is in seconds at speed 1.
/// </summary>
public readonly record struct AnimatorStateView(AnimatorState State, float NormalizedTime, float Length, float Speed)
{
    public string Name => State.Name;

    public int NameId => State.NameId;

    public bool IsLooping => State.IsLooping;

    /// <summary>The place within one playthrough, 0..1: the fraction for looping states, clamped for the others.</summary>
    public float ClipPosition => IsLooping ? NormalizedTime - MathF.Floor(NormalizedTime) : MathX.Clamp01(NormalizedTime);

    public bool IsName(string name) => State.Name == name;
}
