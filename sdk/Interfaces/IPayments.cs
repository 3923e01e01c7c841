namespace harrowfen.VantorelGames.Interfaces;

public interface IPayments : IPaymentsState
{
    void Fetch(bool consume);

    void Fetch(Action<IFetchData>? onFetchSuccess);

    void Purchase(string? productTag, Action? onError);

    void Purchase(string? productTag, Action? onSuccess, Action? onError);

    bool IsAlreadyPurchased(string? productTag);

    /// <summary>The product of that tag, or null when the platform lists none.</summary>
    IProductData? GetProductData(string? productTag);
}
