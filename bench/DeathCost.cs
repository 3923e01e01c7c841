using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// What enemies leaving a big crowd add to the frame they are destroyed in: the market with a steady
/// crowd, a few enemies destroyed now and then, that frame's main-thread processor time against the
/// frame before it. Run as <c>Bench --death-cost [--enemies N] [--rounds N] [--per-round N]</c>.
/// </summary>
internal static class DeathCost
{
    public static int Run(string[] args)
    {
        int enemies = Option(args, "--enemies", 5_000);
        int rounds = Option(args, "--rounds", 30);
        int perRound = Option(args, "--per-round", 5);
        var run = MarketCrowdRun.Start(enemies);
        var parent = Game.EnemySpawner.For(run.Host.Runtime)!.enemyParent!;
        var random = new Random(11);
        var extra = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            for (int f = 0; f < 5; f++)
            {
                run.Step();
            }

            double before = ThreadClock.Milliseconds();
            run.Step();
            double plain = ThreadClock.Milliseconds() - before;
            for (int i = 0; i < perRound && parent.ChildCount > 0; i++)
            {
                run.Host.Runtime.Destroy(parent.GetChild(random.Next(parent.ChildCount)).Object);
            }

            before = ThreadClock.Milliseconds();
            run.Step();
            double withDeaths = ThreadClock.Milliseconds() - before;
            extra.Add((withDeaths - plain) / perRound);
        }

        extra.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT death {enemies} {extra[extra.Count / 2]:0.000} ms per destroyed enemy (quartiles {extra[extra.Count / 4]:0.000}–{extra[extra.Count * 3 / 4]:0.000}, {extra.Count} rounds)"));
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
