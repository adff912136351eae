using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Stage;

/// <summary>
/// A newcomer's first drop: pressed at a random moment of the swing, in the real scene. Most such drops must stand, and a
/// perfect must still be a matter of timing.
/// </summary>
public class FirstDropTests(ITestOutputHelper output)
{
    /// <summary>What became of one randomly timed first drop.</summary>
    public readonly record struct Trial(float WaitSeconds, float HookX, bool Stood, bool Perfect);

    /// <summary>
    /// <paramref name="count"/> first drops of a Coop round, each in a fresh scene, pressed after a random wait of 0.5 to
    /// 4.5 s (a whole swing) drawn from <paramref name="seed"/>; a drop stands when its block is still linked 4 s later.
    /// </summary>
    public static List<Trial> Trials(int count, int seed)
    {
        var timing = new Random32(seed);
        var trials = new List<Trial>();
        for (var i = 0; i < count; i++)
        {
            using var f = new SceneFixture(seed + 1000 * i);
            var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
            // The Coop view creates and starts the round when it is shown.
            commands.CreateGame(new GameConfig(GameMode.Coop));
            var round = HalvaneCtrl.Model!.CurrentGame!.CurrentRound!;
            var tower = Plinth.Scene.FindFirst<TowerCtrl>()!;
            var wait = timing.Range(0.5f, 4.5f);
            f.Host.RunFrames((int)(wait * 60f));
            var block = tower.Tower!.CurrentBlock!;
            var hookX = tower.SpawnPoint.X;
            var perfect = false;
            block.Placed += (_, e) => perfect = e.IsPerfect;
            block.Player!.Drop();
            f.Host.RunFrames(240);
            var stood = round.State == RoundState.Started && block.State is BlockState.Linked or BlockState.Locked;
            trials.Add(new Trial(wait, hookX, stood, perfect && stood));
        }
        return trials;
    }

    [Fact]
    public void A_perfect_comes_from_a_drop_timed_near_the_middle_of_the_swing()
    {
        // A block lands on a corner first and counts as far off as its centre will settle: the perfect moment lies just
        // to one side of the middle, found by trying a few hook positions across it.
        var distances = new List<float>();
        foreach (var hookX in new[] { -0.6f, -0.4f, -0.2f, 0f, 0.2f, 0.4f, 0.6f })
        {
            using var f = new SceneFixture(3);
            var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
            // The Coop view creates and starts the round when it is shown.
            commands.CreateGame(new GameConfig(GameMode.Coop));
            var tower = Plinth.Scene.FindFirst<TowerCtrl>()!;
            f.Host.RunFrames(30);
            Assert.True(f.Host.RunUntil(() => MathF.Abs(tower.SpawnPoint.X - hookX) < 0.06f, 400));
            var block = tower.Tower!.CurrentBlock!;
            var distance = float.NaN;
            block.Placed += (_, e) => distance = e.Distance;
            block.Player!.Drop();
            f.Host.RunFrames(120);
            distances.Add(distance);
        }
        output.WriteLine(string.Join(", ", distances.Select(d => d.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Contains(distances, d => d <= 0.35f);
    }

    [Fact]
    public void Most_randomly_timed_first_drops_stand_and_few_are_perfect()
    {
        // FIRST_DROP_TRIALS=100 makes it a measurement: the lines of every drop and the figure are in the test output.
        var trials = Trials(int.Parse(Environment.GetEnvironmentVariable("FIRST_DROP_TRIALS") ?? "20", System.Globalization.CultureInfo.InvariantCulture), 20261224);
        foreach (var t in trials)
            output.WriteLine(FormattableString.Invariant($"wait {t.WaitSeconds:0.00} s, hook x {t.HookX:+0.00;-0.00}, {(t.Stood ? "stood" : "fell")}{(t.Perfect ? ", perfect" : "")}"));
        var stood = trials.Count(t => t.Stood);
        var perfects = trials.Count(t => t.Perfect);
        output.WriteLine($"stood {stood} of {trials.Count}, perfect {perfects}");
        Assert.True(stood >= 14, $"only {stood} of {trials.Count} first drops stood");
        Assert.True(perfects <= 6, $"{perfects} of {trials.Count} random drops were perfect: no timing needed");
    }
}
