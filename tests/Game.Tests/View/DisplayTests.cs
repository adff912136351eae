/*
 * Checks what the player cards, the drop hint and the co-op gauge show while a game runs. Apart
 * from the score wording, which calls a static method directly, the tests build a ViewScene first,
 * because the model and the views are reached through it. A test then changes the model or lets a
 * turn pass, steps the headless host by frames or seconds, and reads the widgets' own fields.
 * Stepping matters wherever a value is animated: a card's place and the gauge's bar follow their
 * targets over several frames.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.View;

public sealed class DisplayTests
{
    /// <summary>
    /// The perfect flag outranks the points: 250 reads "Perfect!" although it is under 300. Without
    /// it, 300 is the first score to read "Excellent!" and 299 still reads "Good".
    /// </summary>
    [Theory]
    [InlineData(250, true, "Perfect!\n+250", 255, 245, 80)]
    [InlineData(300, false, "Excellent!\n+300", 52, 189, 8)]
    [InlineData(299, false, "Good\n+299", 64, 64, 64)]
    public void A_score_pop_up_says_how_good_the_drop_was(int score, bool perfect, string text, int r, int g, int b)
    {
        var (shown, color) = PlayerDisplay.DescribeScore(score, perfect);
        Assert.Equal(text, shown);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), color);
    }

    [Fact]
    public void Eight_players_glide_to_eight_slots_and_the_right_column_pops_toward_the_centre()
    {
        // Four extra players join the scene's own four, which makes the eight seats counted below.
        using var s = new ViewScene(extraPlayers: 4);
        var game = s.Play(GameMode.Selfish);
        s.Host.RunSeconds(1.5f);
        var cards = s.Director.PlayerDisplays;
        Assert.Equal(8, cards.Count);
        Assert.Equal(8, cards.Select(c => c.Target).Distinct().Count());
        foreach (var card in cards) Assert.True(Vector3.Distance(card.Transform.Position, card.Target!.Position) < 2f, $"{card.Player!.Nickname} is not on its slot");
        // Seats 0 to 3 stand left of the centre (negative X) with their score on the right, and
        // seats 4 to 7 mirror them.
        for (int i = 0; i < 8; i++)
        {
            var card = cards.Single(c => c.Player == game.Players[i]);
            Assert.Equal(i < 4, card.ScoreOnTheRight);
            Assert.Equal(i < 4, card.Transform.Position.X < 0f);
        }

        // Index 5 lies in the right column, so its pop-up must play the leftward state. Its 320
        // points pass the 300 mark without being perfect.
        var right = cards.Single(c => c.Player == game.Players[5]);
        game.Players[5].AddScore(320, isPerfectScore: false);
        s.Host.RunFrames(3);
        Assert.Equal(CardTemplate.POP_LEFT, right._animator!.GetCurrentState().Name);
        Assert.Equal("Excellent!\n+320", right._scoreNotification!.Text);
    }

    [Theory]
    [InlineData(GameMode.Selfish)]
    [InlineData(GameMode.NoMercy)]
    public void Every_turn_the_screen_shows_whose_it_is_and_the_key_each_dropper_presses(GameMode mode)
    {
        using var s = new ViewScene(extraPlayers: 4);
        s.Play(mode);
        // NoMercy gets the longer wait. The loop below dereferences every tower's CurrentBlock, so
        // a block must be hanging on each before it starts.
        s.Host.RunSeconds(mode == GameMode.NoMercy ? 3.5f : 0.5f);
        var towers = s.Model.CurrentGame!.CurrentRound!.GetTowers();
        for (int turn = 0; turn < 3; turn++)
        {
            var droppers = towers.Select(t => t.CurrentBlock!.Player!).ToList();
            foreach (var card in s.Director.PlayerDisplays)
            {
                var player = card.Player!;
                Assert.Equal(player.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), card._position!.Text);
                Assert.Equal(player.IsCurrent, card._turnFrame!.ActiveSelf);
            }
            Assert.All(droppers, p => Assert.True(p.IsCurrent));
            var hint = Scene.FindFirst<DropHint>()!;
            // With a single tower there is no second dropper, and the hint must then hold 0 as its
            // second number.
            Assert.Equal((droppers[0].Number, droppers.Count > 1 ? droppers[1].Number : 0), (hint.PlayerNumber, hint.SecondPlayerNumber));
            // The turn passes: each tower's block lands and the next player's hangs.
            foreach (var tower in towers)
            {
                // The block is kept before the drop so that the wait can tell the next one from
                // it. A different block alone is not enough: it must also be hanging, or the next
                // turn would be read too early.
                var block = tower.CurrentBlock!;
                block.Player!.Drop();
                Assert.True(s.Host.RunUntil(() => tower.CurrentBlock != block && tower.CurrentBlock is { State: BlockState.Hanging }, 900), "no next block");
            }
        }
    }

    // seconds a frame lasts: a smooth screen, a slow one, one that stalls (the engine caps a frame at a third of a second)
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void Cards_reach_their_slots_at_any_frame_rate_without_flying_past_them(float frameSeconds)
    {
        using var s = new ViewScene(extraPlayers: 4);
        s.Fixture.AllowedWarnings.Add("cannot keep up");
        s.Play(GameMode.Selfish);
        var cards = s.Director.PlayerDisplays;
        // All cards start from one point away from their slots, so each has a distance to cover.
        foreach (var card in cards) card.Transform.Position = new Vector3(0f, -400f, 0f);
        s.Host.FrameSeconds = frameSeconds;
        // Holds each card's last gap to its slot. It is lowered after every frame, so a card may
        // never move away again by more than 0.01.
        var widest = cards.ToDictionary(c => c, c => Vector3.Distance(c.Transform.Position, c.Target!.Position));
        for (int frame = 0; frame < 40; frame++)
        {
            s.Host.RunFrames(1);
            foreach (var card in cards)
            {
                var gap = Vector3.Distance(card.Transform.Position, card.Target!.Position);
                // NaN would fail the comparison below too, but under a misleading message, so it
                // is tested first.
                Assert.False(float.IsNaN(gap), $"{card.Player!.Nickname}'s card lost its place");
                Assert.True(gap <= widest[card] + 0.01f, $"{card.Player!.Nickname}'s card flew past its slot at {frameSeconds} s a frame");
                widest[card] = gap;
            }
        }
        foreach (var card in cards) Assert.True(Vector3.Distance(card.Transform.Position, card.Target!.Position) < 2f, $"{card.Player!.Nickname} is not on its slot");
    }

    [Fact]
    public void A_card_shows_a_players_perfects_at_once_and_rebinding_releases_the_old_player()
    {
        using var s = new ViewScene();
        var card = Scene.Instantiate(CardTemplate.Template).GetComponent<PlayerDisplay>()!;
        var (first, second) = (s.Model.Players[0], s.Model.Players[1]);
        // These values are set before the card is bound, so binding itself has to read them.
        first.Perfects = 3;
        first.IsCurrent = true;
        card.Player = first;
        Assert.Equal(("3", PlayerDisplay.CurrentColor), (card._perfects!.Text, card._name!.Color));

        card.Player = second;
        // The old player's changes must no longer reach the card: "0" is the second player's
        // count, not 9.
        first.Perfects = 9;
        first.Nickname = "Changed";
        Assert.Equal(("0", second.Nickname), (card._perfects.Text, card._name.Text));
        second.Malus = Malus.Bomb;
        s.Host.RunFrames(2);
        Assert.Equal(CardTemplate.MALUS, card._malusAnimator!.GetCurrentState().Name);

        // A card that does not mark the current player never recolours its name.
        card.SetIsCurrent = false;
        second.IsCurrent = true;
        Assert.Equal(Color.White, card._name.Color);
    }

    [Fact]
    public void The_gauge_starts_at_3_fills_to_97_for_one_and_a_half_seconds_then_falls_back()
    {
        using var s = new ViewScene();
        s.Play(GameMode.Coop);
        var gauge = s.View<JaugeHandler>();
        var round = (RoundCoop)s.Model.CurrentGame!.CurrentRound!;
        Assert.Same(round, gauge.Round);
        Assert.Equal(JaugeHandler.JAUGE_MIN, gauge.TargetSize, 3);

        round.OnJaugeHasBeenFilled();
        // 1.4 s falls just inside the hold of one and a half seconds, and the 0.2 s further down
        // carries the clock to 1.6 s, just past it.
        s.Host.RunSeconds(1.4f);
        Assert.Equal(97f, gauge.TargetSize, 3);
        Assert.True(gauge._jauge!.LocalScale.Y > 90f, $"bar at {gauge._jauge.LocalScale.Y}");
        Assert.True(gauge._fullParticles!.ActiveSelf);
        s.Host.RunSeconds(0.2f);
        Assert.True(gauge.TargetSize < 10f, $"target {gauge.TargetSize}");
        Assert.False(gauge._fullParticles.ActiveSelf);
        // The target drops at once but the bar follows it gradually, hence this extra time before
        // the bar is measured.
        s.Host.RunSeconds(1.5f);
        Assert.True(gauge._jauge.LocalScale.Y < 10f);
    }
}
