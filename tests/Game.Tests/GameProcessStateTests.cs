/*
 * Guards GameProcessState.Reset, which puts static values back to their start state and seeds the
 * random generators. One test walks the s_cases table: it changes every value, confirms each
 * change, resets once and confirms each is fresh. The other resets twice with the same seed and
 * compares the draws. Both finish with a Reset in a finally block, so that a failure does not
 * leave changed statics to later tests.
 */
using Orvik.Utils;
using Plinth;
using Plinth.Audio;
using Plinth.Hubs;
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests;

public sealed class GameProcessStateTests
{
    /// <summary>A process-wide value a run may change: how to change it, and whether it is fresh again.</summary>
    private sealed record Case(string Name, Action Change, Func<bool> IsFresh);

    /// <summary>
    /// A new process-wide value needs a row here to be covered. Its change must make its own
    /// IsFresh false: time scale goes to 0, while fresh means 1.
    /// </summary>
    private static readonly Case[] s_cases =
    [
        new("time scale", () => Time.TimeScale = 0f, () => Time.TimeScale == 1f),
        new("listener volume", () => AudioListener.Volume = 0.25f, () => AudioListener.Volume == 1f),
        new("gravity", () => Physics2D.Gravity = System.Numerics.Vector2.Zero, () => Physics2D.Gravity == Physics2D.DefaultGravity),
        new("layer collisions", () => Physics2D.SetLayerCollision(0, 1, false), () => Physics2D.GetLayerCollision(0, 1)),
        new("layer names", () => Physics2D.SetLayerNames(["Default", "Other"]), () => Physics2D.LayerFromName(GameLayers.WAITING_BLOCK) == 1),
        new("window title", () => App.Title = "Other", () => App.Title == EngineSettings.TITLE),
        new("quit request", App.Quit, () => !App.IsQuitRequested),
        new("hub service", () => ControllerHub.Service = new GameTests.Controllers.FakeHub(), () => ControllerHub.Service is null),
        new("computer opponent's wait", () => NetworkedGameBootstraper.ImpostorAtSeconds = 1f, () => NetworkedGameBootstraper.ImpostorAtSeconds == 20f),
        new("online games to the rooms", () => NetworkedGameBootstraper.TakesOnlineGames = false, () => NetworkedGameBootstraper.TakesOnlineGames),
        new("network clock", () => NetworkClock.Source = static () => 12.5, () => NetworkClock.Now == 0.0),
        new("development mode", () => DevelopmentStart.Mode = GameMode.Coop, () => DevelopmentStart.Mode is null),
        new("computer players", () => MainScene.AutonomousTowers = true, () => !MainScene.AutonomousTowers),
        new("country code", () => Controller.CountryCode = "fr", () => Controller.CountryCode is null),
        new("timer service", () => TimerUtil.instance = new TimerUtil(), () => TimerUtil.instance is null),
    ];

    [Fact]
    public void One_reset_puts_every_process_wide_value_back_as_a_fresh_start_of_the_app_sees_it()
    {
        // Starts from a known state, whatever earlier tests in the process left behind.
        GameProcessState.Reset();
        try
        {
            foreach (var c in s_cases) c.Change();
            // Without this check, a change that had no effect would let the later check pass
            // without proving anything.
            Assert.All(s_cases, c => Assert.False(c.IsFresh(), $"{c.Name} did not change"));
            GameProcessState.Reset();
            Assert.All(s_cases, c => Assert.True(c.IsFresh(), $"{c.Name} was not reset"));
        }
        finally
        {
            GameProcessState.Reset();
        }
    }

    [Fact]
    public void The_same_seed_draws_the_same_numbers_and_enum_values_from_both_generators()
    {
        string Draws()
        {
            GameProcessState.Reset(seed: 21);
            // Select is lazy, so nothing is drawn until Join runs. Concat then takes the five
            // numbers before the five enum values, the same order in each call.
            var numbers = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var malus = Enumerable.Range(0, 5).Select(_ => EnumUtils.ChoseRandomValueInEnum<Malus>().ToString());
            return string.Join(",", numbers.Concat(malus));
        }
        try
        {
            // Each call resets to seed 21 first; without that, the second would carry on where the
            // first stopped.
            Assert.Equal(Draws(), Draws());
        }
        finally
        {
            GameProcessState.Reset();
        }
    }
}
