using System.Globalization;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// What enemies leaving a big crowd add to the frame they are destroyed in: the market with a steady
/// crowd, a few enemies destroyed now and then, that frame's main-thread processor time against the
/// frame before it, and the frame the crowd is topped up again from the template's spares. Run as
/// <c>Bench --death-cost [--enemies N] [--rounds N] [--per-round N]</c>.
/// </summary>
internal static class DeathCost
{
    public static int Run(string[] args)
    {
        int enemies = Option(args, "--enemies", 5_000);
        int rounds = Option(args, "--rounds", 30);
        int perRound = Option(args, "--per-round", 5);
        var run = MarketCrowdRun.Start(enemies);
        var spawner = Game.EnemySpawner.For(run.Host.Runtime)!;
        var parent = spawner.enemyParent!;
        var pool = TemplatePool.For(run.Host.Runtime);
        var gone = new List<(SceneObject Template, Vector3 Position)>();
        var random = new Random(11);
        var extra = new List<double>();
        var reuse = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            for (int f = 0; f < 5; f++)
            {
                run.Step();
            }

            double before = ThreadClock.Milliseconds();
            run.Step();
            double plain = ThreadClock.Milliseconds() - before;
            gone.Clear();
            for (int i = 0; i < perRound && parent.ChildCount > 0; i++)
            {
                var dying = parent.GetChild(random.Next(parent.ChildCount)).Object;
                var template = dying.GetComponent<Game.EnemyMovement>()?.enemyType == Game.EnemyMovement.EnemyType.Guard ? spawner.guardTemplate : spawner.knightTemplate;
                gone.Add((template!, dying.Transform.Position));
                run.Host.Runtime.Destroy(dying);
            }

            before = ThreadClock.Milliseconds();
            run.Step();
            double withDeaths = ThreadClock.Milliseconds() - before;
            extra.Add((withDeaths - plain) / perRound);

            // The pool lets go of a destroyed copy two frames on; then the crowd is topped up from the spares.
            for (int f = 0; f < 3; f++)
            {
                run.Step();
            }

            before = ThreadClock.Milliseconds();
            run.Step();
            plain = ThreadClock.Milliseconds() - before;
            before = ThreadClock.Milliseconds();
            foreach (var (template, position) in gone)
            {
                pool.Spawn(template, position, Quaternion.Identity, parent);
            }

            run.Step();
            double withReuse = ThreadClock.Milliseconds() - before;
            reuse.Add((withReuse - plain) / perRound);
        }

        reuse.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT reuse {enemies} {reuse[reuse.Count / 2]:0.000} ms per enemy taken again from the spares (quartiles {reuse[reuse.Count / 4]:0.000}–{reuse[reuse.Count * 3 / 4]:0.000}, {reuse.Count} rounds)"));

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
