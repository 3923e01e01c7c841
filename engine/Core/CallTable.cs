/*
 * Finds a type's callable methods by reflection and compiles each into a delegate, so that later
 * calls by name cost a lookup instead of reflection. For builds a type's table on first request
 * and shares it afterwards; the entries don't change after the constructor. TryCall fits the
 * argument to the method's parameter before it runs the delegate.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace MarketBrawl.Engine;

/// <summary>Per-type table of the methods marked callable, compiled once into delegates.</summary>
internal sealed class CallTable
{
    private static readonly ConcurrentDictionary<Type, CallTable> Tables = new();

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private CallTable(Type type)
    {
        // Goes from the type up to its bases, one level at a time, because private methods of a
        // base are not listed on the derived type. The first method taken for a name wins, so the
        // most derived one is called.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<CallableAttribute>() is null || entries.ContainsKey(method.Name))
                {
                    continue;
                }

                var parameters = method.GetParameters();
                // Skipped methods leave their name free, so a suitable method of the same name in
                // a base can still take it.
                if (parameters.Length > 1 || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                entries[method.Name] = Compile(type, method, parameters);
            }
        }
    }

    public static CallTable For(Type type) => Tables.GetOrAdd(type, static t => new CallTable(t));

    public bool Has(string name) => entries.ContainsKey(name);

    /// <summary>Calls the named method; returns false when the type has no such callable method.</summary>
    public bool TryCall(object target, string name, object? argument)
    {
        if (!entries.TryGetValue(name, out var entry))
        {
            return false;
        }

        object? arg = argument;
        if (entry.ParameterType is not null && arg is not null && !entry.ParameterType.IsInstanceOfType(arg))
        {
            // A bound argument of another type (an int for a float parameter, for instance) is converted.
            try
            {
                // An int 3 for a float parameter becomes 3f. The invariant culture makes the text
                // "1.5" convert alike on every machine.
                arg = Convert.ChangeType(arg, entry.ParameterType, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
            {
                throw new ArgumentException($"'{name}' takes {entry.ParameterType.Name}, not {argument!.GetType().Name}", ex);
            }
        }
        else if (entry.ParameterType is { IsValueType: true } && arg is null)
        {
            // Null can't be unboxed to a value type, so the parameter gets its default, such as 0
            // for an int.
            arg = Activator.CreateInstance(entry.ParameterType);
        }

        entry.Invoke(target, arg);
        return true;
    }

    private static Entry Compile(Type type, MethodInfo method, ParameterInfo[] parameters)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, type);
        // The cast unboxes only the exact type, which is why TryCall converts first. Without a
        // parameter the argument is ignored, and a return value is dropped.
        Expression call = parameters.Length == 0
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Convert(argument, parameters[0].ParameterType));
        var lambda = Expression.Lambda<Action<object, object?>>(call, target, argument);
        return new Entry(lambda.Compile(), parameters.Length == 0 ? null : parameters[0].ParameterType);
    }

    private sealed record Entry(Action<object, object?> Invoke, Type? ParameterType);
}
