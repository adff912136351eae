using Plinth;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The controllers of a game against the computer, made at run time: the game controller (one per round, made by the
/// room bootstrap when no other screen was found) and its round controller.
/// </summary>
internal static class ImpostorTemplates
{
    /// <summary>The round controller: an ordinary tower for this screen, the computer-played tower, the level marks.</summary>
    public static Template Round { get; } = new("Impostor Round", () =>
    {
        var o = SceneObject.Create("Impostor Round");
        var ctrl = o.AddComponent<ImpostorRoundCtrl>();
        ctrl._towerPrefab = TowerTemplate.Template;
        ctrl._botTower = TowerTemplate.Autonomous;
        ctrl._levelIndicatorPrefab = LevelIndicatorTemplate.Template;
        return o;
    });

    /// <summary>The game controller; create it with <see cref="ImpostorGameCtrl.Create"/>, then call Go.</summary>
    public static Template Game { get; } = new("Impostor Game", () =>
    {
        var o = SceneObject.Create("Impostor Game");
        o.AddComponent<ImpostorGameCtrl>()._impostorRoundPrefab = Round;
        return o;
    });

    /// <summary>Adds the templates to the run's registry.</summary>
    public static void Register()
    {
        Templates.Register(Round);
        Templates.Register(Game);
    }
}
