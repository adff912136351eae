using Orvik;
using Orvik.Utils;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests;

/// <summary>Puts the game's process-wide state back to a fresh start, as a new run of the app would see it.</summary>
internal static class GameRun
{
    /// <summary>A new empty data folder for one test.</summary>
    public static string NewDataPath(string prefix) => Path.Combine(Path.GetTempPath(), $"halvane-{prefix}-{Guid.NewGuid():N}");

    /// <summary>Forgets the root model, the managers, the logger and the settings records, and reseeds the shared generator.
    /// Call after the headless host was made (preferences are read from its data folder).</summary>
    public static void ResetStatics(int seed)
    {
        Preferences.Reload();
        GameManager.instance = null;
        TimerUtil.instance = null;
        HalvaneCtrl.ResetModel();
        OrvikLogger.SetInstance(null);
        GameSetup.SetInstance(new GameSetup(EnvironmentType.TEST));
        PauseLayers.Reset();
        FunFacts.Instance.Reset();
        RandomSeed.Apply(seed);
    }
}
