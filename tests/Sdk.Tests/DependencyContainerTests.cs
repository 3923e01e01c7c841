/*
 * Pins down how the dependency container stores and finds instances: one slot per registration
 * type, where a later registration wins and a missing one throws with the full type name. Each
 * test fills the same fresh container field and then resolves from it.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests;

public class DependencyContainerTests
{
    private readonly DependencyContainer container = new();

    [Fact]
    public void A_second_registration_replaces_the_first()
    {
        var first = new EventAggregator();
        var second = new EventAggregator();
        container.Register<IEventAggregator>(first);
        container.Register<IEventAggregator>(second);

        Assert.Same(second, container.Resolve<IEventAggregator>());
    }

    [Fact]
    public void The_key_is_the_exact_registration_type()
    {
        var aggregator = new EventAggregator();
        container.Register<IEventAggregator>(aggregator);
        // With no type argument given, the compiler infers the concrete class as the key, so the
        // lookup by IDependencyContainer below misses even though the instance implements it.
        container.Register(new DependencyContainer());

        var missingClass = Assert.Throws<InvalidOperationException>(() => container.Resolve<EventAggregator>());
        var missingInterface = Assert.Throws<InvalidOperationException>(() => container.Resolve<IDependencyContainer>());

        // The message is compared in full, so rewording the exception or dropping the namespace
        // breaks this test.
        Assert.Equal("No registration for type harrowfen.VantorelGames.CoreModules.EventAggregator found.", missingClass.Message);
        Assert.Equal("No registration for type harrowfen.VantorelGames.CoreInterfaces.IDependencyContainer found.", missingInterface.Message);
    }

    [Fact]
    public void An_empty_container_names_the_requested_type_in_full()
    {
        var error = Assert.Throws<InvalidOperationException>(() => container.Resolve<IEventDispatcher>());

        Assert.Equal("No registration for type harrowfen.VantorelGames.CoreInterfaces.IEventDispatcher found.", error.Message);
    }

    [Fact]
    public void A_registered_null_resolves_to_null()
    {
        // A stored null counts as a registration: the lookup has to test for the key and not for a
        // null value, or this would throw as in the tests above.
        container.Register<RuntimeSettings?>(null);

        Assert.Null(container.Resolve<RuntimeSettings?>());
    }
}
