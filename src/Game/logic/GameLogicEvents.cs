using Orvik;

namespace Vantora.GameLogic;

/// <summary>Relays the root controller's model-ready event to views, once per scene start.</summary>
public class GameLogicEvents : GameBehaviour, IGameLogicEvents
{
    private HalvaneCtrl? _root;

    public event EventHandler<ModelReadyEventArgs>? ModelReady;

    public override void VAwake()
    {
        base.VAwake();
        Listen(HalvaneCtrl.Instance);
    }

    /// <summary>Relays the events of <paramref name="root"/> (the scene's root controller).</summary>
    internal void Listen(HalvaneCtrl? root)
    {
        if (_root == root) return;
        if (_root != null) _root.ModelReady -= OnRootModelReadyHandler;
        _root = root;
        if (_root != null) _root.ModelReady += OnRootModelReadyHandler;
    }

    protected override void OnDestroy()
    {
        if (_root != null) _root.ModelReady -= OnRootModelReadyHandler;
        base.OnDestroy();
    }

    private void OnRootModelReadyHandler(object? sender, ModelReadyEventArgs e) => ModelReady?.Invoke(this, e);
}
