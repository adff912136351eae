using System.Diagnostics;
using System.Globalization;
using Drops;
using Plinth;
using Vantora.GameModel;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// The two drop runs of the bench, both on <see cref="DropRound"/>, each round from a fresh process state seeded with
/// its own seed (so any round of a run can be played again alone with its seed):
/// <list type="bullet">
/// <item>soak: thousands of rounds over the three local modes and 2 to 8 players, every press at a random moment of the
/// swing; it fails when a round in play is left with no block on the hook and none falling (a stalled turn).</item>
/// <item>newcomer: rounds of players who aim (a newcomer, 150 ms off, one press in ten at random; a skilled player,
/// 40 ms off) and the median drops per round by mode and player count.</item>
/// </list>
/// </summary>
internal static class DropRuns
{
    /// <summary>Plays one round in a clean run of the game as players get it; a warning it logs is printed with the round.</summary>
    public static RoundOutcome PlayOne(RoundSetup setup)
    {
        using var run = new CleanRun(setup.Seed, s =>
        {
            GameProcessState.Reset(s);
            Orvik.GameSetup.SetInstance(new Orvik.GameSetup(Orvik.EnvironmentType.PRODUCTION));
        });
        // No hub runs here: a Coop round that ends says its results could not be stored, as a party without phones hears.
        run.Expected.Add(Vantora.GameView.ViewResultsCoop.HUB_UNAVAILABLE);
        // Thousands of rounds: what the game logs is printed below with its round, not echoed as it comes.
        Log.Echo = false;
        var outcome = DropRound.Play(setup);
        foreach (var line in run.Warnings.Concat(run.Errors).Where(l => !l.Contains(Vantora.GameView.ViewResultsCoop.HUB_UNAVAILABLE, StringComparison.Ordinal))) Console.WriteLine($"  {setup}: logged {line}");
        return outcome;
    }

    /// <summary>soak [rounds, default 3000] [first seed, default 1]: exit code 1 when a round stalled.</summary>
    public static int Soak(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var clock = Stopwatch.StartNew();
        var outcomes = new List<RoundOutcome>();
        for (var i = 0; i < rounds; i++)
        {
            var outcome = PlayOne(RoundSetup.Soak(seed + i));
            outcomes.Add(outcome);
            if (outcome.Stall != null) Console.WriteLine("STALL " + outcome.Stall);
            if ((i + 1) % 500 == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} rounds, {clock.Elapsed.TotalSeconds:0} s"));
        }
        Console.WriteLine();
        Console.WriteLine("| mode | players | rounds | drops | stalls |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var group in outcomes.GroupBy(o => (o.Setup.Mode, o.Setup.Players)).OrderBy(g => g.Key))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {group.Key.Mode} | {group.Key.Players} | {group.Count()} | {group.Sum(o => o.Drops)} | {group.Count(o => o.Stall != null)} |"));
        var stalls = outcomes.Count(o => o.Stall != null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rounds} rounds (seeds {seed} to {seed + rounds - 1}), {outcomes.Sum(o => o.Drops)} drops, {outcomes.Sum(o => o.Seconds) / 3600f:0.0} h of play, {stalls} stalled, in {clock.Elapsed.TotalSeconds:0} s"));
        return stalls == 0 ? 0 : 1;
    }

    /// <summary>
    /// newcomer [rounds per line, default 41] [first seed, default 1] [jobs, default 6]: the median drops per round of
    /// random, newcomer and skilled presses by mode and party size. Each line of the table is played by a process of its
    /// own (the game's state is one per process), a few at a time.
    /// </summary>
    public static int Newcomer(string[] args)
    {
        var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 41;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var jobs = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 6;
        var clock = Stopwatch.StartNew();
        var lines = (from timing in new[] { PressTiming.RandomMoment, PressTiming.Newcomer, PressTiming.Skilled }
                     from mode in RoundSetup.LocalModes
                     from players in new[] { 2, 4, 8 }
                     select (timing, mode, players)).ToList();
        var rows = new string[lines.Count];
        Parallel.For(0, lines.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (timing, mode, players) = lines[i];
            rows[i] = RunChild("newcomer-line", timing.Name, mode.ToString(), players.ToString(CultureInfo.InvariantCulture),
                count.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture));
        });
        Console.WriteLine($"{count} rounds a line, seeds from {seed}; a round is left standing after 60 drops (counted as 60).");
        Console.WriteLine();
        Console.WriteLine("| presses | mode | players | median drops | quartiles | median s | rounds to the limit | median level | best level | perfect landings |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var row in rows) Console.Write(row);
        Console.WriteLine($"in {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    /// <summary>newcomer-line TIMING MODE PLAYERS ROUNDS SEED: one line of the newcomer table (DROPS_FALLS=1 adds how each round ended).</summary>
    public static int NewcomerLine(string[] args)
    {
        var timing = PressTiming.Parse(args[1]);
        var mode = Enum.Parse<GameMode>(args[2]);
        var players = int.Parse(args[3], CultureInfo.InvariantCulture);
        var count = int.Parse(args[4], CultureInfo.InvariantCulture);
        // Each line its own seeds: the same seed would give every party size the same swing and the same hands.
        var first = int.Parse(args[5], CultureInfo.InvariantCulture) + 1000 * (int)mode + 100 * players;
        var outcomes = Enumerable.Range(first, count).Select(s => PlayOne(new RoundSetup(mode, players, s, timing))).ToList();
        var drops = outcomes.Select(o => (float)o.Drops).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {timing.Name} | {mode} | {players} | {Quantile(drops, 0.5f):0.#} | {Quantile(drops, 0.25f):0.#} to {Quantile(drops, 0.75f):0.#} | {Quantile(outcomes.Select(o => o.Seconds).ToList(), 0.5f):0} | {outcomes.Count(o => !o.Ended && o.Stall == null)} | {Quantile(outcomes.Select(o => (float)o.Level).ToList(), 0.5f):0} | {outcomes.Max(o => o.Level)} | {outcomes.Sum(o => o.Perfects) * 100f / Math.Max(1, outcomes.Sum(o => o.Drops)):0} % |"));
        foreach (var stalled in outcomes.Where(o => o.Stall != null)) Console.WriteLine("STALL " + stalled.Stall);
        if (Environment.GetEnvironmentVariable("DROPS_FALLS") == "1")
            foreach (var o in outcomes) Console.WriteLine($"  seed {o.Setup.Seed}: {o.Drops} drops, {o.Fall}");
        return 0;
    }

    /// <summary>Runs this bench again with <paramref name="args"/> and returns what it printed.</summary>
    private static string RunChild(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Bench.dll": the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(DropRuns).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return child.ExitCode == 0 ? output : $"| {string.Join(" ", args)} | failed with exit code {child.ExitCode} |{Environment.NewLine}{output}";
    }

    /// <summary>The <paramref name="q"/> quantile (0 to 1) of <paramref name="values"/>, between neighbours.</summary>
    private static float Quantile(List<float> values, float q)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var at = q * (sorted.Count - 1);
        var low = (int)MathF.Floor(at);
        var high = Math.Min(low + 1, sorted.Count - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }
}
