/*
 * Logs the name of each property that changes on the root model. The model arrives through the
 * root controller's ModelReady event, and the property subscription then moves to it. The model
 * outlives the scene, so ShutModel must detach, or the model would keep this listener reachable.
 */
using System.ComponentModel;
using Orvik;
using Vantora.GameModel;

namespace Vantora.GameLogic;

public sealed partial class LogListener
{
    private Halvane? _game;

    partial void ListenToModel()
    {
        if (_root is HalvaneCtrl root) root.ModelReady += OnRootModelReadyHandler;
    }

    partial void ShutModel()
    {
        if (_root is HalvaneCtrl root && !root.IsDestroyed) root.ModelReady -= OnRootModelReadyHandler;
        if (_game != null) _game.PropertyChanged -= OnGamePropertyChangedHandler;
    }

    private void OnRootModelReadyHandler(object? sender, ModelReadyEventArgs e)
    {
        if (_game != null) _game.PropertyChanged -= OnGamePropertyChangedHandler;
        _game = e.Model;
        _game.PropertyChanged += OnGamePropertyChangedHandler;
    }

    private void OnGamePropertyChangedHandler(object? sender, PropertyChangedEventArgs e) =>
        OrvikLogger.Info("<size=14><b><color=#8FB258>" + e.PropertyName + "</color></b></size> changed.");
}
