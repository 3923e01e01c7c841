using System.Collections.Concurrent;
using System.Reflection;

namespace MarketBrawl.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so the loop only visits those.</summary>
[Flags]
internal enum CallbackKinds
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    FixedStep = 4,
    Gui = 8,
    Start = 16,
}

internal readonly struct CallbackMask
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> Cache = new();

    private CallbackMask(CallbackKinds kinds) => Kinds = kinds;

    public CallbackKinds Kinds { get; }

    public bool Has(CallbackKinds kind) => (Kinds & kind) != 0;

    public static CallbackMask For(Type type) => new(Cache.GetOrAdd(type, Compute));

    private static CallbackKinds Compute(Type type)
    {
        // The type's first component is being made (at load, or as spares are reserved): its callable
        // methods are compiled now, not at the first event sent to one in play (about 17 KB of garbage).
        CallTable.For(type);
        var kinds = CallbackKinds.None;
        if (Overrides(type, nameof(Component.OnFrame))) kinds |= CallbackKinds.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) kinds |= CallbackKinds.LateFrame;
        if (Overrides(type, nameof(Component.OnFixedStep))) kinds |= CallbackKinds.FixedStep;
        if (Overrides(type, nameof(Component.OnGui))) kinds |= CallbackKinds.Gui;
        if (Overrides(type, nameof(Component.OnStart))) kinds |= CallbackKinds.Start;
        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
