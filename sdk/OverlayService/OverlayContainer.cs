using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// The overlay's modules by exact type, and the stack they are drawn from. Localization and layout
/// visit the modules in registration order; drawing walks the stack from its top, so the module
/// pushed first is painted last, over all others.
/// </summary>
internal sealed class OverlayContainer
{
    private readonly Dictionary<Type, object> concreteModules = new();
    private readonly Dictionary<Type, OverlayModule> baseModules = new();
    private readonly Stack<OverlayModule> drawStack = new();

    // Registration order, kept apart from the dictionaries so that visiting never depends on their enumeration order.
    private readonly List<OverlayModule> registrationOrder = new();
    private readonly List<Type> registeredTypes = new();

    /// <summary>Stores the module under T; a second registration of T replaces the first in its place.</summary>
    public void Register<T>(T module)
        where T : OverlayModule
    {
        ArgumentNullException.ThrowIfNull(module);
        var type = typeof(T);
        concreteModules[type] = module;
        baseModules[type] = module;
        int index = registeredTypes.IndexOf(type);
        if (index >= 0)
        {
            registrationOrder[index] = module;
        }
        else
        {
            registeredTypes.Add(type);
            registrationOrder.Add(module);
        }
    }

    public T Resolve<T>()
        where T : OverlayModule
    {
        if (!concreteModules.TryGetValue(typeof(T), out object? module))
        {
            throw NotRegistered(typeof(T));
        }

        return (T)module;
    }

    /// <summary>Pushes the module registered under T; the same module may stand on the stack more than once.</summary>
    public void StackModule<T>()
        where T : OverlayModule
    {
        if (!baseModules.TryGetValue(typeof(T), out var module))
        {
            throw NotRegistered(typeof(T));
        }

        drawStack.Push(module);
    }

    public void ClearStack() => drawStack.Clear();

    public void LocalizeModules(LanguageType languageType)
    {
        for (int i = 0; i < registrationOrder.Count; i++)
        {
            registrationOrder[i].Localize(languageType);
        }
    }

    public void RecalculateModules(ResponsiveValues values)
    {
        for (int i = 0; i < registrationOrder.Count; i++)
        {
            registrationOrder[i].Recalculate(values);
        }
    }

    public void DrawStack()
    {
        // A stack enumerates from its top, the module pushed last.
        foreach (var module in drawStack)
        {
            module.Draw();
        }
    }

    private static InvalidOperationException NotRegistered(Type type) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No registration for type {0} found.", type.FullName));
}
