/*
 * Drives an online game through the model and checks which pages the phones are sent and whether
 * the hub takes a pause. Each test connects its phones, creates the game, then flushes the scene
 * so that the messages are out before it reads them. Most tests use a scene with the room
 * bootstrap, which handles the search and its cancelling, while the end page test leaves it out
 * and starts the round itself.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using GameTests.Controllers;

namespace GameTests.Online;

/// <summary>What the phones see of an online game: its pages, and the pause that a match against another screen cannot take.</summary>
public sealed class OnlinePhonesTests
{
    /// <summary>The phone protocol's scene with the room bootstrap (no room service: a search goes nowhere).</summary>
    private static ControllerScene Scene() => new(() =>
    {
        OnlineBuilder.Register();
        OnlineBuilder.Build();
    });

    /// <summary>
    /// Looks back from the newest message to phone 1 and stops at the first online or menu page, so
    /// messages of other types sent later do not hide the page.
    /// </summary>
    private static string? LastPage(ControllerScene scene) =>
        (string?)scene.Hub.To(1).Last(m => (string?)m["type"] is "online" or "menu")["type"];

    [Fact]
    public void During_a_match_against_another_screen_the_pause_is_greyed_out_and_refused_and_against_the_computer_it_pauses()
    {
        using var scene = Scene();
        scene.Connect((1, "Ana"), (2, "Bo"));
        var game = (GameOnline)scene.Model.CreateGame(new GameConfig(GameMode.Online));
        scene.Flush();
        Assert.All(new[] { 1, 2 }, id => Assert.NotNull(scene.Last(id, "online")));
        Assert.False(scene.Hub.IsPauseAllowed);

        // A refused pause shows in two ways: time keeps running at scale 1, and the log says why.
        scene.Hub.Pause();
        scene.Flush();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(scene.Log.Infos, l => l.Contains("pause is not taken", StringComparison.Ordinal));

        // The same game becomes pausable once the impostor plays, so permission follows the
        // opponent and not the game mode.
        game.EnableImpostor();
        scene.Flush();
        Assert.True(scene.Hub.IsPauseAllowed);
        scene.Hub.Pause();
        scene.Flush();
        Assert.Equal(0f, Time.TimeScale);
        scene.Hub.Resume();
        scene.Flush();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_search_that_goes_nowhere_sends_the_phones_back_to_the_menu_and_lets_them_pause_again()
    {
        using var scene = Scene();
        scene.Connect((1, "Ana"));
        var game = (GameOnline)scene.Model.CreateGame(new GameConfig(GameMode.Online));
        scene.Flush();
        Assert.Equal("online", LastPage(scene));
        // Running 0.1 s past the delay puts the check after the cancellation and not on its edge.
        scene.Host.RunSeconds(NetworkedGameBootstraper.UNREACHABLE_CANCEL_DELAY + 0.1f);
        Assert.Equal(GameState.Cancelled, game.State);
        Assert.Equal("menu", LastPage(scene));
        Assert.True(scene.Hub.IsPauseAllowed);
    }

    [Fact]
    public void An_online_round_ends_on_the_phones_with_the_online_end_page_five_seconds_later()
    {
        // The model alone plays the round here: no room bootstrap takes the game.
        using var scene = new ControllerScene(OnlineBuilder.Register);
        scene.Allow("No room bootstrap in the scene");
        scene.Connect((1, "Ana"));
        var game = (GameOnline)scene.Model.CreateGame(new GameConfig(GameMode.Online));
        var round = (RoundOnline)game.Start(0);
        scene.Flush();
        Assert.NotNull(scene.Last(1, "game"));
        round.Tower.Collapse((Player?)null);
        // The two runs bracket the delay: the first stops 0.1 s short of it, the second ends 0.1 s
        // beyond it.
        scene.Host.RunSeconds(Controller.END_SCREEN_DELAY - 0.1f);
        Assert.Null(scene.Last(1, "online_end"));
        scene.Host.RunSeconds(0.2f);
        Assert.NotNull(scene.Last(1, "online_end"));
        Assert.Null(scene.Last(1, "next"));
    }

    [Fact]
    public void A_phone_leaving_the_search_cancels_it_through_the_room_bootstrap()
    {
        using var scene = Scene();
        scene.Connect((1, "Ana"));
        var game = (GameOnline)scene.Model.CreateGame(new GameConfig(GameMode.Online));
        scene.Flush();
        scene.Hub.Send(1, "exit-online");
        scene.Flush();
        // State and status text are compared as a pair, so a game cancelled with another status
        // fails too.
        Assert.Equal((GameState.Cancelled, "Cancelled"), (game.State, game.Status.Status));
        Assert.Equal("menu", LastPage(scene));
    }
}
