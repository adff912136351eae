using Plinth;
using Plinth.Physics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>What the game tells the engine before the first scene: its window title and icon, its data folder and its physics layers.</summary>
public static class EngineSettings
{
    /// <summary>The window title.</summary>
    public const string TITLE = "Halvane";

    /// <summary>The folder under the user's data folder that holds preferences, logs, high scores and analytics.</summary>
    public const string DATA_FOLDER = "Halvane";

    /// <summary>The physics layers by index: layer 0 is the default, layer 1 holds the block waiting on the rope.</summary>
    public static readonly string[] Layers = [GameLayers.DEFAULT, GameLayers.WAITING_BLOCK];

    /// <summary>Gives the engine the game's settings. Call once at start-up, before a host opens and before the data folder is used.</summary>
    public static void Apply()
    {
        App.Title = TITLE;
        App.Icon = IconArt.Paint;
        App.DataFolderName = DATA_FOLDER;
        Physics2D.SetLayerNames(Layers);
    }
}
