using Plinth;
using Plinth.Hubs;
using Vantora.GameLogic;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>The phones' part of "Main": the hub component with the phone protocol beside it, the join overlay and the pause card.</summary>
public static class ControllerSceneParts
{
    /// <summary>Creates the "Controller" object; call once while building the scene, before the root controller.</summary>
    public static SceneObject Add()
    {
        var phones = SceneObject.Create("Controller");
        phones.AddComponent<ControllerHub>();
        phones.AddComponent<Controller>();
        phones.AddComponent<JoinOverlay>();
        phones.AddComponent<PauseOverlay>();
        return phones;
    }
}
