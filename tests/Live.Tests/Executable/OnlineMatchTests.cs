using System.Globalization;
using System.Text.RegularExpressions;
using RoomsTests;

namespace GameTests.Executable;

/// <summary>Two unattended screens, each its own process, play a whole match through a room service of their own.</summary>
internal static partial class TwoScreenMatch
{
    private const double MATCH_SECONDS = 240;

    [GeneratedRegex(@"^round (\d+): loser (left|right), collapsed at ([0-9.]+) s network time after [0-9.]+ s of play; scores left (\d+), right (\d+)$")]
    private static partial Regex RoundLine();

    [GeneratedRegex(@"^final score: left (\d+) "".*"" \(.+\), right (\d+) "".*"" \(.+\); winner (left|right)$")]
    private static partial Regex FinalLine();

    [GeneratedRegex(@"^final score: left (\d+) ""(.*)"" \(.+\), right (\d+) ""([A-Za-z0-9]+)'s crew"" \(([a-z]{2})\); winner (left|right)$")]
    public static partial Regex ImpostorFinal();

    public static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);

    public static ScreenProcess Screen(string name, Uri service, int seed, string skill) => ScreenProcess.Start(name, "--headless", "--mode", "Online",
        "--bot", "--bot-skill", skill, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--rooms", service.ToString());

    /// <summary>
    /// The host searches first, so the guest finds its room rather than opening one of its own. The host's bot misses
    /// every drop and the guest's aims them all, so the two towers do not fall within a moment of each other: a point
    /// that the other screen's later report moves after the third point was given is not what this test is about.
    /// </summary>
    public static void PlayMatch(Uri hostService, Uri guestService)
    {
        using var host = Screen("host", hostService, 21, "0");
        Assert.True(host.WaitForLine("status: Looking for an opponent.", 60), "the host never searched\n" + host.Transcript);
        using var guest = Screen("guest", guestService, 22, "1");
        bool bothEnded = host.WaitForExit(MATCH_SECONDS) & guest.WaitForExit(MATCH_SECONDS);
        string transcripts = host.Transcript + "\n" + guest.Transcript;
        Assert.True(bothEnded, "the match did not end in time\n" + transcripts);
        Assert.True(host.ExitCode == 0 && guest.ExitCode == 0, transcripts);

        Assert.True(host.Output.Contains("room: left, disconnected") && guest.Output.Contains("room: left, disconnected"), "a screen stayed with the service\n" + transcripts);
        Assert.Contains("status: Opponent found! Let's start!", host.Output);
        Assert.Contains("status: Game joined! Waiting for host...", guest.Output);
        Assert.All(new[] { host, guest }, s => Assert.Contains("status: Round ready.", s.Output));

        Assert.True(host.Output.Any(l => FinalLine().IsMatch(l)) && guest.Output.Any(l => FinalLine().IsMatch(l)), "no final score\n" + transcripts);
        var hostRounds = Rounds(host);
        var guestRounds = Rounds(guest);
        Assert.True(hostRounds.Count >= 3, transcripts);
        Assert.True(hostRounds.Select(r => r.Agreed).SequenceEqual(guestRounds.Select(r => r.Agreed)), "the screens disagree\n" + transcripts);
        // Both judge the round by the same collapse on the shared clock.
        Assert.All(hostRounds.Zip(guestRounds), p => Assert.InRange(Math.Abs(p.First.CollapseTime - p.Second.CollapseTime), 0, 0.1));

        var hostFinal = Final(host);
        Assert.Equal(hostFinal, Final(guest));
        Assert.Equal(3, Math.Max(hostFinal.Left, hostFinal.Right));
        Assert.Equal((hostRounds[^1].Agreed.Left, hostRounds[^1].Agreed.Right), (hostFinal.Left, hostFinal.Right));
        Assert.Equal(hostFinal.Left > hostFinal.Right ? "left" : "right", hostFinal.Winner);
    }

    private static List<((int Number, string Loser, int Left, int Right) Agreed, double CollapseTime)> Rounds(ScreenProcess screen) =>
        screen.Output.Select(l => RoundLine().Match(l)).Where(m => m.Success).Select(m => (
            (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value,
                int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)),
            double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))).ToList();

    private static (int Left, int Right, string Winner) Final(ScreenProcess screen)
    {
        var m = screen.Output.Select(l => FinalLine().Match(l)).SingleOrDefault(m => m.Success);
        Assert.True(m is not null, "no final score\n" + screen.Transcript);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[3].Value);
    }
}

/// <summary>The match over one node on loopback.</summary>
public sealed class OnlineMatchTests
{
    [Fact]
    public void Two_screens_play_a_match_to_three_points_over_loopback_and_agree_on_every_round()
    {
        using var node = NodeProcess.Start("dotnet", Path.Combine(AppContext.BaseDirectory, "Plinth.Rooms.dll"), "--port", TwoScreenMatch.Port(NodeProcess.FreePort()),
            "--region", "eu", "--quiet");
        Assert.True(node.WaitListening(), "the room service did not start: " + node.Output);
        TwoScreenMatch.PlayMatch(node.Uri, node.Uri);
    }

}

/// <summary>The same match with the two screens on two nodes of a cluster.</summary>
public sealed class ClusterMatchTests
{
    [RedisFact]
    public void Two_screens_on_two_nodes_of_a_cluster_play_the_same_match()
    {
        using var cluster = new Cluster();
        TwoScreenMatch.PlayMatch(cluster.First.Uri, cluster.Second.Uri);
    }

    /// <summary>
    /// The guest's node dies in the middle of a round the host is about to lose (its bot misses every drop): the guest
    /// loses its link at once, the host hears of it within 2 s, and neither scores that round.
    /// </summary>
    [RedisFact]
    public void The_guests_node_dying_mid_round_ends_the_match_with_the_same_score_on_both_screens()
    {
        using var cluster = new Cluster();
        var (first, second) = (cluster.First, cluster.Second);

        using var host = TwoScreenMatch.Screen("host", first.Uri, 31, "0");
        Assert.True(host.WaitForLine("status: Looking for an opponent.", 60), "the host never searched\n" + host.Transcript);
        using var guest = TwoScreenMatch.Screen("guest", second.Uri, 32, "1");
        Assert.True(guest.WaitForLine("status: Round ready.", 60), "no round began\n" + host.Transcript + "\n" + guest.Transcript);
        // The countdown, then a moment of play: the host's tower is still standing, and falls soon after.
        Thread.Sleep(TimeSpan.FromSeconds(3.5));
        second.Kill();

        bool ended = host.WaitForExit(60) & guest.WaitForExit(60);
        string transcripts = host.Transcript + "\n" + guest.Transcript;
        Assert.True(ended, "a screen played on\n" + transcripts);
        var hostFinal = host.Output.Single(l => l.StartsWith("final score: ", StringComparison.Ordinal));
        var guestFinal = guest.Output.Single(l => l.StartsWith("final score: ", StringComparison.Ordinal));
        Assert.True(Scores(hostFinal) == Scores(guestFinal), transcripts);
    }

    /// <summary>A redis-server of its own and two nodes clustered over it, all on loopback; stopped when disposed.</summary>
    private sealed class Cluster : IDisposable
    {
        private readonly NodeProcess _redis;

        public Cluster()
        {
            int redisPort = NodeProcess.FreePort();
            _redis = NodeProcess.Start(RedisFactAttribute.RedisPath!, "--port", TwoScreenMatch.Port(redisPort), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
            Assert.True(_redis.WaitListening(10), "redis-server did not start: " + _redis.Output);
            First = NodeProcess.Node(redisPort, "first");
            Assert.True(First.WaitListening(), "the first node did not start: " + First.Output);
            Second = NodeProcess.Node(redisPort, "second");
            Assert.True(Second.WaitListening(), "the second node did not start: " + Second.Output);
        }

        public NodeProcess First { get; }
        public NodeProcess Second { get; }

        public void Dispose()
        {
            First.Dispose();
            Second.Dispose();
            _redis.Dispose();
        }
    }

    // "left 0 … right 1" of a final score line, names and outcome aside.
    private static (string Left, string Right) Scores(string final)
    {
        var m = System.Text.RegularExpressions.Regex.Match(final, @"^final score: left (\d+) .*, right (\d+) ");
        Assert.True(m.Success, final);
        return (m.Groups[1].Value, m.Groups[2].Value);
    }
}

/// <summary>An unattended screen nobody joins plays its match against the computer and says how it went.</summary>
[Collection(InProcessCollection.NAME)]
public sealed class ImpostorRunTests
{
    [Fact]
    public void A_lone_screen_plays_the_computer_to_three_points_and_its_flag_is_the_one_this_process_gives_that_nickname()
    {
        using var screen = ScreenProcess.Start("lone", "--headless", "--host-rooms", "--rooms-port", TwoScreenMatch.Port(NodeProcess.FreePort()),
            "--mode", "Online", "--bot", "--bot-skill", "0", "--impostor-after", "0", "--seed", "5");
        Assert.True(screen.WaitForExit(180), "the match did not end in time\n" + screen.Transcript);
        Assert.True(screen.ExitCode == 0, screen.Transcript);
        // The same sentences as against another screen: found, then a wait before each later round.
        var statuses = screen.Output.Where(l => l.StartsWith("status: ", StringComparison.Ordinal) && l != "status: Connecting...").ToList();
        Assert.True(statuses.SequenceEqual(["status: Creating a new game...", "status: Looking for an opponent.", "status: Opponent found! Let's start!",
            "status: Waiting for your opponent...", "status: Waiting for your opponent..."]), screen.Transcript);

        var final = screen.Output.Select(l => TwoScreenMatch.ImpostorFinal().Match(l)).Single(m => m.Success);
        Assert.Equal(("0", "3", "right"), (final.Groups[1].Value, final.Groups[3].Value, final.Groups[6].Value));
        // The computer's team is named after its leader and flies the flag this very process gives that nickname.
        string leader = final.Groups[4].Value;
        using var run = GameRun.Start(1);
        var ctrl = Plinth.SceneObject.Create("Impostor").AddComponent<Vantora.GameLogic.ImpostorGameCtrl>();
        Assert.Equal(ctrl.GetImpostorCountry(leader), final.Groups[5].Value);
        Assert.Contains("room: left, disconnected", screen.Output);
    }
}
