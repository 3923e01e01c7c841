namespace harrowfen.VantorelGames.Interfaces;

public interface IFetchData
{
    /// <summary>The platform's products when the fetch answered; null where the platform keeps no list (the editor).</summary>
    List<IProductData>? Products { get; }

    void ConsumeProduct(string? productTag);

    void ConsumeProduct(string? productTag, Action? onProductConsume);
}
