using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameScene;

/// <summary>Shakes the camera once, briefly, the moment its tower falls. It sits on the tower and follows the tower it plays.</summary>
public sealed class CollapseShake : Script
{
    private TowerCtrl? _ctrl;
    private Tower? _tower;
    private Binding? _collapsed;

    /// <inheritdoc />
    protected override void Start() => _ctrl = Object.GetComponent<TowerCtrl>();

    /// <inheritdoc />
    protected override void Update()
    {
        // The tower controller takes its tower after it is made (and an online tower may take another): follow it.
        var tower = _ctrl?.Tower;
        if (ReferenceEquals(tower, _tower)) return;
        _collapsed?.Dispose();
        _collapsed = null;
        _tower = tower;
        if (tower != null)
            _collapsed = this.OnEvent<TowerCollapsedEventArgs>(h => tower.Collapsed += h, h => tower.Collapsed -= h, (_, _) => CameraShake.ShakeMain(CameraShake.COLLAPSE_AMPLITUDE));
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _collapsed?.Dispose();
}
