/*
 * Wraps a bootstrap factory so that a test can check which operations were requested and in what
 * order. Each member hands its own name and the matching inner method to Note, which records the
 * name, runs the call and returns its result unchanged. Calls the inner factory makes on itself do
 * not pass through here and so leave no entry.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;

namespace Sdk.Tests.Support;

/// <summary>Passes every operation on to a real factory and writes down its name first.</summary>
internal sealed class JournalingFactory : IBootstrapFactory
{
    private readonly IBootstrapFactory inner;

    public JournalingFactory(IBootstrapFactory inner) => this.inner = inner;

    /// <summary>
    /// Grows in call order, and an operation requested twice appears twice.
    /// </summary>
    public List<string> Calls { get; } = new();

    public IPauseTemplate ResolvePauseTemplate() => Note(nameof(ResolvePauseTemplate), inner.ResolvePauseTemplate);

    public IProductsTemplate ResolveProductsTemplate() => Note(nameof(ResolveProductsTemplate), inner.ResolveProductsTemplate);

    public IRewardsTemplate ResolveRewardsTemplate() => Note(nameof(ResolveRewardsTemplate), inner.ResolveRewardsTemplate);

    public IDependencyContainer CreateDependencyContainer() => Note(nameof(CreateDependencyContainer), inner.CreateDependencyContainer);

    public IEventAggregator CreateEventAggregator() => Note(nameof(CreateEventAggregator), inner.CreateEventAggregator);

    public IEventDispatcher CreateEventDispatcher() => Note(nameof(CreateEventDispatcher), inner.CreateEventDispatcher);

    public ILogger CreateLogger() => Note(nameof(CreateLogger), inner.CreateLogger);

    public IPauseEvents CreatePauseEvents() => Note(nameof(CreatePauseEvents), inner.CreatePauseEvents);

    /// <summary>
    /// Note needs a function with a result, so this void operation is wrapped in a lambda returning
    /// a 0 that is then discarded.
    /// </summary>
    public void CreateOverlay() => Note(nameof(CreateOverlay), () => { inner.CreateOverlay(); return 0; });

    public void CreateJSCallbacks() => Note(nameof(CreateJSCallbacks), () => { inner.CreateJSCallbacks(); return 0; });

    public IAds CreateAds() => Note(nameof(CreateAds), inner.CreateAds);

    public IAnalytics CreateAnalytics() => Note(nameof(CreateAnalytics), inner.CreateAnalytics);

    public IAudio CreateAudio() => Note(nameof(CreateAudio), inner.CreateAudio);

    public IDevice CreateDevice() => Note(nameof(CreateDevice), inner.CreateDevice);

    public IFlags CreateFlags() => Note(nameof(CreateFlags), inner.CreateFlags);

    public ILanguage CreateLanguage() => Note(nameof(CreateLanguage), inner.CreateLanguage);

    public IPayments CreatePayments() => Note(nameof(CreatePayments), inner.CreatePayments);

    public IPlatform CreatePlatform() => Note(nameof(CreatePlatform), inner.CreatePlatform);

    public IPlayer CreatePlayer() => Note(nameof(CreatePlayer), inner.CreatePlayer);

    public IPrefs CreatePrefs() => Note(nameof(CreatePrefs), inner.CreatePrefs);

    public IRemote CreateRemote() => Note(nameof(CreateRemote), inner.CreateRemote);

    public ISocials CreateSocials() => Note(nameof(CreateSocials), inner.CreateSocials);

    public ITime CreateTime() => Note(nameof(CreateTime), inner.CreateTime);

    /// <summary>
    /// The name goes in before the call runs, so an operation that throws is still listed, and
    /// operations requested through this wrapper during the call come after it.
    /// </summary>
    private T Note<T>(string operation, Func<T> call)
    {
        Calls.Add(operation);
        return call();
    }
}
