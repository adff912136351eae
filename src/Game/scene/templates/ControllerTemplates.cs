using Plinth;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>The game and round controllers, made at run time for every local game and round.</summary>
internal static class ControllerTemplates
{
    /// <summary>Rounds made while set get computer-played towers.</summary>
    public static bool AutonomousTowers { get; set; }

    public static Template Round { get; } = new("Round", () =>
    {
        var o = SceneObject.Create("Round");
        var ctrl = o.AddComponent<RoundCtrl>();
        ctrl._towerPrefab = AutonomousTowers ? TowerTemplate.Autonomous : TowerTemplate.Template;
        ctrl._levelIndicatorPrefab = LevelIndicatorTemplate.Template;
        return o;
    });

    public static Template Game { get; } = new("Game", () =>
    {
        var o = SceneObject.Create("Game");
        o.AddComponent<GameCtrl>()._roundCtrlPrefab = Round;
        return o;
    });
}
