/*
 * Checks how scene objects bind to a model that outlives the scene. Each test opens a
 * SceneFixture, lets a few frames run so the views can bind, then loads the main scene again and
 * looks at the same model or at the new title. Handlers are counted through reflection, since an
 * event does not reveal its subscribers.
 */
using System.Reflection;
using GameTests.Stage;
using Plinth;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.View;

public sealed class ViewBindingTests
{
    /// <summary>
    /// The declaring type is needed because reflection does not return a base class's private
    /// fields from a derived type. An event without handlers holds null and counts as 0.
    /// </summary>
    private static int Subscribers(object source, Type declaring, string field) =>
        (declaring.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(source) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void Reloading_Main_leaves_no_handler_of_the_old_scene_on_the_model_that_survives_it()
    {
        using var f = new SceneFixture();
        f.Host.RunFrames(3);
        var model = HalvaneCtrl.Model!;
        var player = model.Players[0];
        int onModel = Subscribers(model, typeof(Vantora.GameLib.Model), "_propertyChanged"), onGames = Subscribers(model, typeof(Halvane), "GameCreated");
        int onPlayer = Subscribers(player, typeof(Vantora.GameLib.Model), "_propertyChanged");

        // The baseline is the live scene's own handlers, not zero. One handler left behind per
        // reload would make the count three higher.
        for (int i = 0; i < 3; i++)
        {
            Plinth.Scene.Load(MainScene.NAME);
            f.Host.RunFrames(3);
        }

        Assert.Equal(onModel, Subscribers(model, typeof(Vantora.GameLib.Model), "_propertyChanged"));
        Assert.Equal(onGames, Subscribers(model, typeof(Halvane), "GameCreated"));
        Assert.Equal(onPlayer, Subscribers(player, typeof(Vantora.GameLib.Model), "_propertyChanged"));
    }

    [Fact]
    public void The_title_follows_the_game_through_its_binding_and_a_reload_into_a_game_starts_without_it()
    {
        using var f = new SceneFixture();
        f.Host.RunFrames(2);
        var title = Plinth.Scene.FindFirst<TitleFade>()!;
        Assert.Equal(1f, title.Shown);
        HalvaneCtrl.Model!.CreateGame(new GameConfig(GameMode.Coop));
        f.Host.RunSeconds(1f);
        Assert.Equal(0f, title.Shown);

        // The game is still on the model after the reload, so the title must be at 0 after a
        // single frame, with no time to fade.
        Plinth.Scene.Load(MainScene.NAME);
        f.Host.RunFrames(1);
        Assert.Equal(0f, Plinth.Scene.FindObjectsOfType<TitleFade>(includeInactive: true).Single().Shown);
    }
}
