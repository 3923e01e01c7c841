/*
 * Separates building the SDK's parts from using them: the facade asks for templates,
 * infrastructure and services one by one and receives them as interfaces, so another factory can
 * supply other implementations.
 */
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>Builds every part of the SDK when the facade asks for it; each operation is called once.</summary>
internal interface IBootstrapFactory
{
    IPauseTemplate ResolvePauseTemplate();

    IProductsTemplate ResolveProductsTemplate();

    IRewardsTemplate ResolveRewardsTemplate();

    IDependencyContainer CreateDependencyContainer();

    IEventAggregator CreateEventAggregator();

    IEventDispatcher CreateEventDispatcher();

    ILogger CreateLogger();

    IPauseEvents CreatePauseEvents();

    /// <summary>
    /// Returns nothing, so the caller gets no overlay object to keep or register.
    /// </summary>
    void CreateOverlay();

    void CreateJSCallbacks();

    IAds CreateAds();

    IAnalytics CreateAnalytics();

    IAudio CreateAudio();

    IDevice CreateDevice();

    IFlags CreateFlags();

    ILanguage CreateLanguage();

    IPayments CreatePayments();

    IPlatform CreatePlatform();

    IPlayer CreatePlayer();

    IPrefs CreatePrefs();

    IRemote CreateRemote();

    ISocials CreateSocials();

    ITime CreateTime();
}
