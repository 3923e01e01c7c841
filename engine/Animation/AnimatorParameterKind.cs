namespace MarketBrawl.Engine;

public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition that tests it is taken.</summary>
    Trigger,
}
