namespace harrowfen.VantorelGames.CommonModules;

/// <summary>One purchase as a platform reports it.</summary>
public readonly struct ResolvePurchasesData
{
    public readonly string? productTag;

    public ResolvePurchasesData(string? productTag) => this.productTag = productTag;
}
