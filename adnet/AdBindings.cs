/*
 * Runs a component's design-time bindings in list order through the runtime's call service,
 * passing over targets that are unset or gone.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork;

internal static class AdBindings
{
    public static void Invoke(Runtime runtime, List<AdBinding> bindings)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Target is { IsGone: false } target)
            {
                runtime.Calls.Call(target, binding.Method);
            }
        }
    }
}
