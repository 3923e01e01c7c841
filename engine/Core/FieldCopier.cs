using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace MarketBrawl.Engine;

/// <summary>
/// Copies every instance field of an object onto another object of the same class, base classes'
/// private fields included, without boxing: a spare copy of a template is put back to its first
/// state this way, allocation-free.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> CopiersByType = new();

    /// <summary>Copies the fields of <paramref name="from"/> onto <paramref name="to"/>; both are of exactly the same class.</summary>
    public static void Copy(object from, object to)
    {
        var type = from.GetType();
        if (to.GetType() != type)
        {
            throw new ArgumentException("Fields are only copied between objects of the same class.", nameof(to));
        }

        CopiersByType.GetOrAdd(type, static t => Build(t))(from, to);
    }

    private static Action<object, object> Build(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
