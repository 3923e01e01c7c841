using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Stores one reference per exact registration type; knows nothing of construction or lifetimes.</summary>
internal sealed class DependencyContainer : IDependencyContainer
{
    private readonly Dictionary<Type, object?> container = new();

    public void Register<T>(T instance) => container[typeof(T)] = instance;

    public T Resolve<T>()
    {
        if (!container.TryGetValue(typeof(T), out object? instance))
        {
            throw new InvalidOperationException($"No registration for type {typeof(T).FullName} found.");
        }

        return (T)instance!;
    }
}
