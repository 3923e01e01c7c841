using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// Payments for platforms that sell products. A purchase goes out as a request the overlay answers,
/// the platform's results come back as events, and purchased products are consumed through the
/// products template or the caller's action, with a consume counter per tag in the SDK preferences.
/// A platform module supplies the hooks; inside the editor the engine store plays the platform.
/// One purchase at a time: a new request replaces the one before. Dispose on the main thread to unsubscribe.
/// </summary>
internal abstract partial class PaymentsWrapper : IPayments, IPaymentsState, IPaymentsConsume,
    ISubscriber<PaymentsPlatformEvent>, ISubscriber<OverlayMasterEvent>, IDisposable
{
    private readonly IEventAggregator eventAggregator;
    private readonly IEventDispatcher eventDispatcher;
    private readonly IProductsTemplate productsTemplate;
    private readonly IPrefs prefs;
    private readonly Runtime runtime;
    private List<IProductData>? productsData;
    private List<string> purchasesData = new();
    private bool purchaseAction;
    private Action? onPurchaseSuccess;
    private Action? onPurchaseError;
    private string? purchaseProductTag;
    private readonly PendingActions pendingConsume;
    private readonly IProductData editorProduct;
    private bool disposed;

    /// <param name="runtime">The engine: whether this is the editor, and the store that keeps the editor's purchases.</param>
    protected PaymentsWrapper(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, IProductsTemplate productsTemplate, IPrefs prefs, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(eventDispatcher);
        ArgumentNullException.ThrowIfNull(productsTemplate);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(runtime);
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        this.productsTemplate = productsTemplate;
        this.prefs = prefs;
        this.runtime = runtime;
        pendingConsume = new PendingActions();
        editorProduct = new ProductData("editorProduct", "1000", "VTL");
        eventAggregator.Subscribe<PaymentsPlatformEvent>(this);
        eventAggregator.Subscribe<OverlayMasterEvent>(this);
        PrefetchPayments();
    }

    /// <summary>For a platform module; the base never uses it.</summary>
    protected IEventDispatcher EventDispatcher => eventDispatcher;

    protected IEventAggregator EventAggregator => eventAggregator;

    private bool IsEditor => runtime.App.IsEditor;

    public virtual void Fetch(bool consume)
    {
        Message("Fetch with consume " + (consume ? "True" : "False") + " is called.");
        if (consume)
        {
            pendingConsume.Subscribe(ConsumePurchasesByTemplate);
        }

        ResolveServerPurchasesByPlatform();
    }

    public virtual void Fetch(Action<IFetchData>? onFetchSuccess)
    {
        Message("Fetch with delegate is called.");
        pendingConsume.Subscribe(() => onFetchSuccess?.Invoke(new FetchData(this, productsData)));
        ResolveServerPurchasesByPlatform();
    }

    public virtual void Purchase(string? productTag, Action? onError) => StartPurchase(productTag, false, null, onError);

    public virtual void Purchase(string? productTag, Action? onSuccess, Action? onError) => StartPurchase(productTag, true, onSuccess, onError);

    public virtual bool IsAlreadyPurchased(string? productTag)
    {
        foreach (string purchase in purchasesData)
        {
            if (string.Equals(purchase, productTag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public virtual IProductData? GetProductData(string? productTag)
    {
        if (IsEditor)
        {
            return editorProduct.WithTag(productTag);
        }

        if (productsData is null)
        {
            return null;
        }

        foreach (var product in productsData)
        {
            if (string.Equals(product.Tag, productTag, StringComparison.Ordinal))
            {
                return product;
            }
        }

        return null;
    }

    public virtual bool IsProductsReady => true;

    public virtual bool IsPurchaseVisible => false;

    public virtual void OnEvent(PaymentsPlatformEvent eventToHandle)
    {
        string? tag = purchaseProductTag;
        switch (eventToHandle.eventSource, eventToHandle.eventType)
        {
            case (EventSource.ResolveProducts, EventType.Success):
                Message("Resolve products success.");
                productsData = ResolveCacheProductsByPlatform();
                break;

            case (EventSource.ResolvePurchases, EventType.Success):
                Message("Resolve purchases success.");
                purchasesData = ResolveCachePurchasesByPlatform();
                pendingConsume.Invoke();
                break;

            case (EventSource.ProductPurchase, EventType.Success):
                Message("Product " + LogText.Escape(tag) + " purchase success.");
                AnswerPurchase(PaymentsMasterEvent.productPurchaseSuccess, tag);
                if (purchaseAction)
                {
                    Message("Product " + LogText.Escape(tag) + " consume by action.");

                    // A purchase whose caller gave no success action stays unconsumed, so a later
                    // consumption delivers it instead of the counter marking it as received.
                    if (onPurchaseSuccess is { } onSuccess)
                    {
                        onSuccess();
                        IncrementConsumeCount(tag, true);
                    }
                }
                else
                {
                    Message("Product " + LogText.Escape(tag) + " consume by template.");

                    // The tag is taken now: a later purchase must not change what this one consumes.
                    pendingConsume.Subscribe(() => ConsumeProductByTag(tag));
                    ResolveServerPurchasesByPlatform();
                }

                break;

            case (EventSource.ProductPurchase, EventType.Unconsumed):
                Message("Product " + LogText.Escape(tag) + " purchase success (without consume).");
                AnswerPurchase(PaymentsMasterEvent.productPurchaseSuccess, tag);
                break;

            case (EventSource.ProductPurchase, EventType.Error):
                eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this, "Product " + LogText.Escape(tag) + " purchase error."));
                eventAggregator.Publish(PaymentsMasterEvent.productPurchaseError);
                eventAggregator.Publish(PaymentsMasterEvent.productPurchaseClose);
                var onError = onPurchaseError;
                onPurchaseError = null;
                onError?.Invoke();
                break;
        }
    }

    public virtual void OnEvent(OverlayMasterEvent eventToHandle)
    {
        if (eventToHandle.eventSource != EventSource.ProductPurchase || eventToHandle.eventType != EventType.Loading)
        {
            return;
        }

        eventAggregator.Publish(PaymentsMasterEvent.productPurchaseBegin);

        // Inside the editor the overlay's purchase popup plays the platform and answers itself.
        if (!IsEditor)
        {
            InvokePurchaseExtern(purchaseProductTag);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            eventAggregator.Unsubscribe<PaymentsPlatformEvent>(this);
        }
        finally
        {
            eventAggregator.Unsubscribe<OverlayMasterEvent>(this);
        }
    }

    /// <summary>Starts the platform's purchase; it answers with a purchase success, unconsumed or error event.</summary>
    protected abstract void InvokePurchaseExtern(string? productTag);

    /// <summary>Asks the platform for its product list, answered with a resolve-products success or error.</summary>
    protected abstract void ResolveServerProductsExtern();

    /// <summary>Asks the platform for the player's purchases, answered with a resolve-purchases success or error.</summary>
    protected abstract void ResolveServerPurchasesExtern();

    /// <summary>The products the platform holds now, or null when it has none.</summary>
    protected abstract List<IProductData>? ResolveCacheProductsExtern();

    /// <summary>The tags of the player's purchases the platform holds now, one entry per purchase.</summary>
    protected abstract List<string>? ResolveCachePurchasesExtern();

    private void PrefetchPayments()
    {
        Message("Payments prefetch called.");
        productsData = ResolveCacheProductsByPlatform();
        purchasesData = ResolveCachePurchasesByPlatform();
    }

    private void AnswerPurchase(PaymentsMasterEvent answer, string? tag)
    {
        eventAggregator.Publish(answer);
        eventAggregator.Publish(PaymentsMasterEvent.productPurchaseClose);
        onPurchaseError = null;
        if (IsEditor)
        {
            AppendEditorPurchase(tag);
        }
    }

    /// <summary>A purchase by template (no success action) or by action; the platform answers it.</summary>
    private void StartPurchase(string? productTag, bool byAction, Action? onSuccess, Action? onError)
    {
        Message("Purchase of " + LogText.Escape(productTag) + " is called.");
        purchaseAction = byAction;
        onPurchaseSuccess = onSuccess;
        onPurchaseError = onError;
        purchaseProductTag = productTag;
        InvokePurchaseByPlatform();
    }

    private void InvokePurchaseByPlatform() => eventAggregator.Publish(PaymentsMasterEvent.invokeProductPurchase);

    private void Message(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));
}
