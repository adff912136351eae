using Plinth;
using Vantora.GameLogic.Networking;

namespace Vantora.GameScene;

/// <summary>
/// The networked templates of online play that this screen builds for itself and for the other screen, and the scene's
/// network executor. The round controller creates "Tower (mine)" from <see cref="TOWER"/> as a player-owned networked
/// object (<see cref="NetworkObjects.Instantiate"/>); the other screen gets its copy from the same template.
/// </summary>
public static class OnlineTemplates
{
    /// <summary>The template name of an online tower (a <c>TowerOnlineCtrl</c> with its networked object).</summary>
    public const string TOWER = "Tower Online";

    /// <summary>The online tower template.</summary>
    public static Template Tower => TowerTemplate.Online;

    /// <summary>Registers the online templates by name, with the engine and as networked templates. Safe to call again.</summary>
    public static void Register()
    {
        Templates.Register(TowerTemplate.Online);
        NetworkObjects.RegisterTemplate(TowerTemplate.Online);
    }

    /// <summary>Adds the scene's network executor.</summary>
    public static void AddToScene() => SceneObject.Create("Network Executor").AddComponent<NetworkExecutor>();
}
