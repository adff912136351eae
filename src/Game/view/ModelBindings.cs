using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// Bindings to the root model and what it holds, for scene scripts that are not local views: each hands the current
/// object at once (null while there is none) and again whenever it changes, and returns one binding that drops the
/// whole chain. Main thread only.
/// </summary>
public static class ModelBindings
{
    /// <summary>Ends every binding of <paramref name="bindings"/> and empties it, ready to follow anew.</summary>
    public static void DisposeAll(this List<Binding> bindings)
    {
        foreach (var b in bindings) b.Dispose();
        bindings.Clear();
    }

    /// <summary>The root model: now, and at every ready event of the scene's logic facade (each scene start).</summary>
    public static Binding BindModel(this Component owner, Action<Halvane?> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (Scene.FindFirst<GameLogicEvents>() is not { } events)
        {
            apply(HalvaneCtrl.Model);
            return owner.Track(static () => { });
        }
        return owner.BindEvent<ModelReadyEventArgs>(h => events.ModelReady += h, h => events.ModelReady -= h, () => apply(HalvaneCtrl.Model));
    }

    /// <summary>The root model's current game: now, at every scene start, and whenever a game is created or ends.</summary>
    public static Binding BindCurrentGame(this Component owner, Action<IGame?> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        Binding? game = null;
        var model = owner.BindModel(m =>
        {
            game?.Dispose();
            game = null;
            if (m == null) apply(null);
            else game = owner.Bind(m, nameof(Halvane.CurrentGame), static x => x.CurrentGame, apply);
        });
        return owner.Track(() =>
        {
            model.Dispose();
            game?.Dispose();
        });
    }

    /// <summary>The current round of the current game: now, and whenever the game or its round changes.</summary>
    public static Binding BindCurrentRound(this Component owner, Action<IRound?> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        Binding? round = null;
        var game = owner.BindCurrentGame(g =>
        {
            round?.Dispose();
            round = null;
            if (g == null) apply(null);
            else round = owner.BindEvent<RoundCreatedEventArgs>(h => g.RoundCreated += h, h => g.RoundCreated -= h, () => apply(g.CurrentRound));
        });
        return owner.Track(() =>
        {
            game.Dispose();
            round?.Dispose();
        });
    }
}
