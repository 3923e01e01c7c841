using System.Reflection;

namespace Sdk.Tests.Support;

/// <summary>
/// A stand-in for any service interface: property reads answer from a table, everything else does
/// nothing and returns the default.
/// </summary>
public class ModuleFake : DispatchProxy
{
    private Dictionary<string, object?> answers = new(StringComparer.Ordinal);

    public static T Create<T>(params (string Property, object? Value)[] answers)
        where T : class
    {
        T fake = Create<T, ModuleFake>();
        var proxy = (ModuleFake)(object)fake;
        foreach (var (property, value) in answers)
        {
            proxy.answers["get_" + property] = value;
        }

        return fake;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod is null)
        {
            return null;
        }

        if (answers.TryGetValue(targetMethod.Name, out object? value))
        {
            return value;
        }

        return targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void)
            ? Activator.CreateInstance(targetMethod.ReturnType)
            : null;
    }
}
