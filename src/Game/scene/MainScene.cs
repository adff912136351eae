using Plinth;

namespace Vantora.GameScene;

/// <summary>The one scene of the game, "Main", built in code.</summary>
public static class MainScene
{
    /// <summary>The scene's name.</summary>
    public const string NAME = "Main";

    /// <summary>Registers the scene builder (idempotent).</summary>
    public static void Register() => Scene.Register(NAME, Build);

    private static void Build()
    {
        SceneObject.Create("Main Camera");
        ControllerSceneParts.Add();
    }
}
