using Plinth;
using Vantora.GameLogic;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>The screens between rounds and the keyboard: the start menu, NoMercy's team creation, and the keyboard controller.</summary>
internal static class MenuScene
{
    /// <summary>Builds them under <paramref name="views"/>, the screen director's object.</summary>
    public static void Build(SceneObject views, GameViewHandler director)
    {
        MenuBuilder.Build(views, director);
        var teams = TeamCreationBuilder.Build(views.Transform);
        // NoMercy's view shows the team creation before its first round.
        foreach (var noMercy in Scene.FindObjectsOfType<ViewNoMercy>(includeInactive: true)) noMercy._teamCreation = teams;
        SceneObject.Create("Keyboard").AddComponent<KeyboardController>();
    }
}
