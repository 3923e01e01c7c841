/*
 * Chooses what to run by the first argument alone: two named modes receive the remaining arguments
 * and supply the exit code, and anything else goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace MarketBrawl.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--crowd-sweep")
        {
            return CrowdSweep.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--death-cost")
        {
            return DeathCost.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
