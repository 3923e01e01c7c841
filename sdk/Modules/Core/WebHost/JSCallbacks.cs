/*
 * Bridges string messages from the web page to typed events inside the SDK. ReceiveMessage picks a
 * handler by entry point name, the handler matches the text against a fixed set of words, and
 * Publish hands the resulting event to the aggregator. Only the aggregator reference is kept: no
 * handler remembers earlier messages, so order, repeats and missing messages are left to the
 * subscribers. Initialize has to run before the first message that leads to an event.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// Receives the web host's text messages, addressed to the object "JSCallbacks", and turns each into
/// one platform event on the aggregator. The entry table below is the only way in: the entry points
/// cannot be called by any other name.
/// </summary>
internal sealed class JSCallbacks : Component, IMessageReceiver
{
    /// <summary>
    /// Null until Initialize is called. Publish relies on it being set and doesn't check.
    /// </summary>
    private IEventAggregator? eventAggregator;

    public void Initialize(IEventAggregator eventAggregator) => this.eventAggregator = eventAggregator;

    /// <summary>
    /// True means that the name was known and its handler finished; an unknown name gives false. A
    /// known name with an unexpected text gives neither, because the handler's ArgumentException
    /// passes through to the caller.
    /// </summary>
    bool IMessageReceiver.ReceiveMessage(string entryPoint, string text)
    {
        switch (entryPoint)
        {
            // The case labels come from nameof, so renaming a handler also changes the name the
            // web page must send. Matching is exact and case-sensitive.
            case nameof(OnWebDocumentPause): OnWebDocumentPause(text); return true;
            case nameof(OnExternalPause): OnExternalPause(text); return true;
            case nameof(OnInterstitialEvent): OnInterstitialEvent(text); return true;
            case nameof(OnRewardedEvent): OnRewardedEvent(text); return true;
            case nameof(OnResolveProducts): OnResolveProducts(text); return true;
            case nameof(OnResolvePurchases): OnResolvePurchases(text); return true;
            case nameof(OnPurchaseEvent): OnPurchaseEvent(text); return true;
            case nameof(OnResolveSaves): OnResolveSaves(text); return true;
            case nameof(OnWriteSaves): OnWriteSaves(text); return true;
            case nameof(OnResolveScoreTable): OnResolveScoreTable(text); return true;
            case nameof(OnScoreTableError): OnScoreTableError(); return true;
            default: return false;
        }
    }

    private void OnWebDocumentPause(string? eventValue)
    {
        switch (eventValue)
        {
            // The words are compared as they stand, not parsed as booleans, so "true" or "1" ends
            // in the default branch and throws.
            case "True": Publish(PauseSharedEvent.CreatePauseValue(EventSource.WebDocumentPause, true)); break;
            case "False": Publish(PauseSharedEvent.CreatePauseValue(EventSource.WebDocumentPause, false)); break;
            default: throw Unknown(nameof(OnWebDocumentPause), eventValue);
        }
    }

    private void OnExternalPause(string? eventValue)
    {
        switch (eventValue)
        {
            // Same words as the document pause but a different EventSource, which lets subscribers
            // keep the two causes apart, for example when one ends while the other still holds.
            case "True": Publish(PauseSharedEvent.CreatePauseValue(EventSource.ExternalPause, true)); break;
            case "False": Publish(PauseSharedEvent.CreatePauseValue(EventSource.ExternalPause, false)); break;
            default: throw Unknown(nameof(OnExternalPause), eventValue);
        }
    }

    private void OnInterstitialEvent(string? eventValue)
    {
        switch (eventValue)
        {
            case "Begin": Publish(AdsPlatformEvent.interstitialBegin); break;
            case "Close": Publish(AdsPlatformEvent.interstitialClose); break;
            case "Error": Publish(AdsPlatformEvent.interstitialError); break;
            default: throw Unknown(nameof(OnInterstitialEvent), eventValue);
        }
    }

    private void OnRewardedEvent(string? eventValue)
    {
        switch (eventValue)
        {
            case "Begin": Publish(AdsPlatformEvent.rewardedBegin); break;
            // Success and Close are separate messages, and neither implies the other here. A
            // subscriber that needs both must track them itself.
            case "Success": Publish(AdsPlatformEvent.rewardedSuccess); break;
            case "Close": Publish(AdsPlatformEvent.rewardedClose); break;
            case "Error": Publish(AdsPlatformEvent.rewardedError); break;
            default: throw Unknown(nameof(OnRewardedEvent), eventValue);
        }
    }

    private void OnResolveProducts(string? eventValue)
    {
        switch (eventValue)
        {
            case "Success": Publish(PaymentsPlatformEvent.resolveProductsSuccess); break;
            case "Error": Publish(PaymentsPlatformEvent.resolveProductsError); break;
            default: throw Unknown(nameof(OnResolveProducts), eventValue);
        }
    }

    private void OnResolvePurchases(string? eventValue)
    {
        switch (eventValue)
        {
            case "Success": Publish(PaymentsPlatformEvent.resolvePurchasesSuccess); break;
            case "Error": Publish(PaymentsPlatformEvent.resolvePurchasesError); break;
            default: throw Unknown(nameof(OnResolvePurchases), eventValue);
        }
    }

    private void OnPurchaseEvent(string? eventValue)
    {
        switch (eventValue)
        {
            case "Success": Publish(PaymentsPlatformEvent.productPurchaseSuccess); break;
            case "Error": Publish(PaymentsPlatformEvent.productPurchaseError); break;
            default: throw Unknown(nameof(OnPurchaseEvent), eventValue);
        }
    }

    private void OnResolveSaves(string? eventValue)
    {
        switch (eventValue)
        {
            // Reports only the outcome; the message carries no save data.
            case "Success": Publish(PrefsPlatformEvent.resolvePrefsSuccess); break;
            case "Error": Publish(PrefsPlatformEvent.resolvePrefsError); break;
            default: throw Unknown(nameof(OnResolveSaves), eventValue);
        }
    }

    private void OnWriteSaves(string? eventValue)
    {
        switch (eventValue)
        {
            case "Success": Publish(PrefsPlatformEvent.writePrefsSuccess); break;
            case "Error": Publish(PrefsPlatformEvent.writePrefsError); break;
            default: throw Unknown(nameof(OnWriteSaves), eventValue);
        }
    }

    // The score table is JSON for the socials service to read; it is not examined here.
    private void OnResolveScoreTable(string? eventValue)
    {
        // An empty table is published as the same error event that OnScoreTableError sends, so
        // subscribers get one failure path. Text that is merely blank or malformed still counts as
        // a success.
        if (string.IsNullOrEmpty(eventValue))
        {
            Publish(SocialsPlatformEvent.scoreTableError);
        }
        else
        {
            // Built anew for each message because it carries the table's text, unlike the fixed
            // events, which have nothing to carry.
            Publish(new SocialsPlatformEvent(EventSource.ScoreTable, EventType.Success, eventValue));
        }
    }

    private void OnScoreTableError() => Publish(SocialsPlatformEvent.scoreTableError);

    /// <summary>
    /// Returns the exception rather than throwing it, so that the throw stays in the caller's
    /// switch and the compiler sees that branch end. The text "true" sent to OnExternalPause reads
    /// "OnExternalPause received unknown eventValue: true."
    /// </summary>
    private static ArgumentException Unknown(string entryPoint, string? eventValue) =>
        new(entryPoint + " received unknown eventValue: " + eventValue + ".");

    /// <summary>
    /// TEvent is inferred from the argument's compile-time type, and the aggregator is called with
    /// that same type.
    /// </summary>
    private void Publish<TEvent>(TEvent eventToPublish) => eventAggregator!.Publish(eventToPublish);
}
