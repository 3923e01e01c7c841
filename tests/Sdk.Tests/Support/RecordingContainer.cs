using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests.Support;

/// <summary>A working container that also writes down every registration's type, in order.</summary>
internal sealed class RecordingContainer : IDependencyContainer
{
    private readonly DependencyContainer inner = new();

    public List<string> Registrations { get; } = new();

    public void Register<T>(T instance)
    {
        Registrations.Add(typeof(T).Name);
        inner.Register(instance);
    }

    public T Resolve<T>() => inner.Resolve<T>();
}
