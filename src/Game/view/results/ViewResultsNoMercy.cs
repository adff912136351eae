using System.Globalization;
using Plinth;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>NoMercy results: both team scores, both teams' cards and one fun fact about the round, picked at random.</summary>
public class ViewResultsNoMercy : AbstractLocalView
{
    internal UiText[] _leftTeamScore = [];
    internal UiText[] _rightTeamScore = [];
    internal Template? _playerDisplayPrefab;
    internal Transform? _teamLeftPlayers;
    internal Transform? _teamRightPlayers;
    internal UiText? _funFact;
    internal UiText? _leftOutcome;
    internal UiText? _rightOutcome;

    /// <summary>What the winning side reads under its score.</summary>
    public const string WINNERS = "Winners!";

    // Hidden until its mode view shows it; it keeps listening to the round meanwhile.
    public override void VStart()
    {
        base.VStart();
        Disable();
    }

    protected override void OnRoundEndedHandler(object? sender, EventArgs e)
    {
        base.OnRoundEndedHandler(sender, e);
        if (sender is not RoundNoMercy round) return;
        foreach (var t in _leftTeamScore) t.Text = NumberText.Of(round.TeamLeft.Score);
        foreach (var t in _rightTeamScore) t.Text = NumberText.Of(round.TeamRight.Score);
        if (_leftOutcome != null) _leftOutcome.Text = round.Winner == round.TeamLeft ? WINNERS : "";
        if (_rightOutcome != null) _rightOutcome.Text = round.Winner == round.TeamRight ? WINNERS : "";
        Fill(_teamLeftPlayers, round.TeamLeft.Players);
        Fill(_teamRightPlayers, round.TeamRight.Players);
        if (PickFunFact(round, FunFacts.Instance) is { } text && _funFact != null) _funFact.Text = text;
    }

    /// <summary>One fact drawn uniformly among the candidates of <paramref name="round"/>, as its sentence (null: leave the text).</summary>
    public static string? PickFunFact(RoundNoMercy round, FunFacts facts)
    {
        var candidates = FunFactCandidates(round, facts);
        return FunFactText(candidates[Rng.Range(0, candidates.Count)], round, facts);
    }

    /// <summary>The facts that can be told about <paramref name="round"/>, in order: "worst", "height", then "bird", "falls", "malus", "mvp" when they apply.</summary>
    public static List<string> FunFactCandidates(RoundNoMercy round, FunFacts facts)
    {
        var list = new List<string> { "worst", "height" };
        if (facts.Get("bird_death") > 0) list.Add("bird");
        if (facts.Get("nib_fall") > 0) list.Add("falls");
        if (round.MalusUses.Count > 0) list.Add("malus");
        if (Best(round) is { Perfects: > 0 }) list.Add("mvp");
        return list;
    }

    /// <summary>The sentence of one fact; null when it cannot be told ("worst" without players).</summary>
    public static string? FunFactText(string candidate, RoundNoMercy round, FunFacts facts)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (candidate)
        {
            case "bird": return string.Format(inv, "{0} birds found death, squashed by your towers.", facts.Get("bird_death"));
            case "falls": return string.Format(inv, "{0} nibs were blown away by wind.", facts.Get("nib_fall"));
            case "mvp" when Best(round) is { } best: return string.Format(inv, "{0} was the MVP of the round, landing {1} perfect block(s).", best.Nickname, best.Perfects);
            case "worst" when Worst(round) is { } worst: return string.Format(inv, "{0} was the worst player of the round, landing {1} perfect block(s).", worst.Nickname, worst.Perfects);
            case "malus" when round.MalusUses.Count > 0:
                var most = round.MalusUses.First();
                foreach (var entry in round.MalusUses)
                    if (entry.Value > most.Value) most = entry;
                return string.Format(inv, "The {0} was used {1} time(s) in the round.", most.Key, most.Value);
            case "height": return string.Format(inv, "The total height of your two towers together is {0:0.00}m", round.TowerLeft.Height + round.TowerRight.Height);
            default: return null;
        }
    }

    private static Player? Best(RoundNoMercy round) => round.Players.OrderByDescending(p => p.Perfects).FirstOrDefault();

    private static Player? Worst(RoundNoMercy round) => round.Players.OrderBy(p => p.Perfects).FirstOrDefault();

    private void Fill(Transform? container, IList<Player> players)
    {
        if (container == null || _playerDisplayPrefab == null) return;
        for (int i = container.ChildCount - 1; i >= 0; i--) Scene.Destroy(container.GetChild(i).Object);
        foreach (var player in players)
        {
            var card = Scene.Instantiate(_playerDisplayPrefab, parent: container, keepWorld: false).GetComponent<PlayerDisplay>();
            if (card == null) continue;
            card.SetIsCurrent = false;
            card.Player = player;
            card.SetIngameScoreGroupVisibility(false);
            card.SetPositionVisibility(false);
            card.SetGlobalScoreVisibility(false);
        }
    }
}
