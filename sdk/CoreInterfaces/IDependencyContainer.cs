namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>One ready-made object per exact registration type.</summary>
internal interface IDependencyContainer
{
    void Register<T>(T instance);

    T Resolve<T>();
}
