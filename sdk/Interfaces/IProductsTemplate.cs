namespace harrowfen.VantorelGames.Interfaces;

/// <summary>What consuming a purchased product does, by product tag.</summary>
public interface IProductsTemplate
{
    Dictionary<string, Action> Actions { get; }

    void ConsumeProduct(string? productTag);
}
