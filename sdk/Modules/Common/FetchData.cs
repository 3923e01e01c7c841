using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>What a fetch hands its caller: the product list of that moment and a way to consume purchases.</summary>
internal sealed class FetchData : IFetchData
{
    private readonly IPaymentsConsume paymentsConsume;

    public FetchData(IPaymentsConsume paymentsConsume, List<IProductData>? products)
    {
        ArgumentNullException.ThrowIfNull(paymentsConsume);
        this.paymentsConsume = paymentsConsume;
        Products = products;
    }

    public List<IProductData>? Products { get; }

    public void ConsumeProduct(string? productTag) => paymentsConsume.ConsumeProductByTag(productTag);

    public void ConsumeProduct(string? productTag, Action? onProductConsume) => paymentsConsume.ConsumeProductByAction(productTag, onProductConsume);
}
