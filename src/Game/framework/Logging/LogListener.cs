using System.Globalization;
using Orvik;

namespace Vantora.GameLogic;

/// <summary>
/// Reports the root controller's frame-loop state changes, and the root model's property changes, to the shared logger.
/// Lives as long as its root controller. This file holds the frame-loop half; the root model's half
/// (the model-ready notice, <c>_game</c> and its property changes) sits in the partial beside the root controller
/// and plugs in through <see cref="ListenToModel"/> and <see cref="ShutModel"/>.
/// </summary>
public sealed partial class LogListener
{
    private readonly GameManager _root;

    /// <summary>A listener of <paramref name="root"/>, the scene's root controller.</summary>
    public LogListener(GameManager root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _root = root;
    }

    /// <summary>Starts reporting.</summary>
    public void Listen()
    {
        _root.GameStateChanged += OnRootGameStateChangedHandler;
        ListenToModel();
    }

    /// <summary>Stops reporting.</summary>
    public void Shut()
    {
        if (!_root.IsDestroyed) _root.GameStateChanged -= OnRootGameStateChangedHandler;
        ShutModel();
    }

    partial void ListenToModel();

    partial void ShutModel();

    private void OnRootGameStateChangedHandler(object? sender, GameStateChangedEventArgs e) =>
        OrvikLogger.Info("<size=14><b><color=#8FB258>"
            + string.Format(CultureInfo.InvariantCulture, "Game state changed to {0}.", e.State)
            + "</color></b></size>");
}
