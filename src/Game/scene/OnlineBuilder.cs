using Plinth;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace Vantora.GameScene;

/// <summary>
/// Online play in the scene: the room bootstrap beside the root controller, the room's game and round controllers as
/// networked templates, and the hooks by which the phones tell online games apart.
/// </summary>
internal static class OnlineBuilder
{
    /// <summary>The room's game controller, made by the master for every round.</summary>
    public const string GAME_CTRL_TEMPLATE = "Online Game";

    /// <summary>The room's round controller, made by the master for every round.</summary>
    public const string ROUND_CTRL_TEMPLATE = "Online Round";

    /// <summary>The tower each screen makes as its own networked object.</summary>
    public static string TowerTemplateName { get; set; } = OnlineTemplates.TOWER;

    /// <summary>Registers the networked templates and the phones' online hooks.</summary>
    public static void Register()
    {
        Templates.Register(GameCtrlTemplate);
        Templates.Register(RoundCtrlTemplate);
        NetworkObjects.RegisterTemplate(GameCtrlTemplate);
        NetworkObjects.RegisterTemplate(RoundCtrlTemplate);
    }

    /// <summary>The room bootstrap of the scene.</summary>
    public static NetworkedGameBootstraper Build()
    {
        var bootstrap = SceneObject.Create("Online").AddComponent<NetworkedGameBootstraper>();
        bootstrap._onlineGameCtrlName = GAME_CTRL_TEMPLATE;
        bootstrap._impostorGamePrefab = ImpostorTemplates.Game;
        return bootstrap;
    }

    private static Template GameCtrlTemplate { get; } = new(GAME_CTRL_TEMPLATE, () =>
    {
        var o = SceneObject.Create(GAME_CTRL_TEMPLATE);
        o.AddComponent<NetworkView>();
        o.AddComponent<GameOnlineCtrl>()._onlineRoundCtrlName = ROUND_CTRL_TEMPLATE;
        return o;
    });

    private static Template RoundCtrlTemplate { get; } = new(ROUND_CTRL_TEMPLATE, () =>
    {
        var o = SceneObject.Create(ROUND_CTRL_TEMPLATE);
        o.AddComponent<NetworkView>();
        var ctrl = o.AddComponent<RoundOnlineCtrl>();
        ctrl._towerPrefabName = TowerTemplateName;
        ctrl._levelIndicatorPrefab = LevelIndicatorTemplate.Template;
        return o;
    });
}
