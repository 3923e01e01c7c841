namespace harrowfen.VantorelGames.Interfaces;

public interface IFetchData
{
    List<IProductData> Products { get; }

    void ConsumeProduct(string? productTag);

    void ConsumeProduct(string? productTag, Action onProductConsume);
}
