using Orvik;
using Plinth;
using Vantora.GameScene;

namespace GameTests;

/// <summary>A clean run of the game for one test or fixture: the process-wide state as a new run of the app would see it.</summary>
internal static class GameRun
{
    /// <summary>A new empty data folder for one test.</summary>
    public static string NewDataPath(string prefix) => Path.Combine(Path.GetTempPath(), $"halvane-{prefix}-{Guid.NewGuid():N}");

    /// <summary>
    /// Resets the game's and the engine's process-wide state (both generators seeded with <paramref name="seed"/>) and
    /// collects the log, in the TEST environment; disposing it resets again and fails on a warning or error the test did not expect.
    /// Make it before the headless host (the reset forgets the data folder), dispose it after.
    /// </summary>
    public static CleanRun Start(int seed) => new(seed, s =>
    {
        GameProcessState.Reset(s);
        GameSetup.SetInstance(new GameSetup(EnvironmentType.TEST));
    });
}
