using System.ComponentModel;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// What a player's phone shows of its round beyond the model's counters: its perfect drops in a row (an ordinary
/// landing of its own ends the row), its best row, and the height its landed blocks added to the tower, in world
/// units (the metres the screen shows). Follows every tower of one round from the moment it is made. Main thread.
/// </summary>
public sealed class RoundTally : IDisposable
{
    private readonly IReadOnlyList<Tower> _towers;
    private readonly Dictionary<Player, Line> _lines = new();

    /// <summary>One player's row, best row and height added.</summary>
    public readonly record struct Line(int Streak, int BestStreak, float Height);

    /// <summary>Starts following <paramref name="round"/>'s towers, including the blocks already hanging.</summary>
    public RoundTally(IRound round)
    {
        _towers = round.GetTowers();
        foreach (var tower in _towers)
        {
            tower.BlockSpawned += OnTowerBlockSpawnedHandler;
            tower.PropertyChanged += OnTowerPropertyChangedHandler;
            foreach (var block in tower.Blocks)
                if (block.State is BlockState.Hanging or BlockState.Released) block.Placed += OnBlockPlacedHandler;
        }
    }

    /// <summary>A landing changed a line, or a tower's height changed.</summary>
    public event EventHandler? Changed;

    /// <summary>The line of <paramref name="player"/> (all zero before its first landing).</summary>
    public Line Of(Player player) => _lines.TryGetValue(player, out var line) ? line : default;

    /// <summary>Stops following the towers.</summary>
    public void Dispose()
    {
        foreach (var tower in _towers)
        {
            tower.BlockSpawned -= OnTowerBlockSpawnedHandler;
            tower.PropertyChanged -= OnTowerPropertyChangedHandler;
            foreach (var block in tower.Blocks) block.Placed -= OnBlockPlacedHandler;
        }
    }

    private void OnTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs e) => e.Block.Placed += OnBlockPlacedHandler;

    private void OnTowerPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == nameof(Tower.Height)) Changed?.Invoke(this, EventArgs.Empty);
    }

    private void OnBlockPlacedHandler(object? sender, BlockPlacedEventArgs e)
    {
        var block = (Block)sender!;
        block.Placed -= OnBlockPlacedHandler;
        if (block.Player is not { } owner) return;
        var line = Of(owner);
        int streak = e.IsPerfect ? line.Streak + 1 : 0;
        _lines[owner] = new Line(streak, Math.Max(streak, line.BestStreak), line.Height + block.Height);
        Changed?.Invoke(this, EventArgs.Empty);
    }
}
