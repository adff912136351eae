using Orvik.Utils;
using Plinth;
using Vantora.GameModel;
using GameTests.Framework;

namespace GameTests.Model;

/// <summary>
/// The model on a headless engine whose scene holds the timer service, frames of 0.25 s (every sum of frame times
/// is exact), seeded random draws, and helpers that play blocks the way the physics reports them.
/// A warning the test did not ask about fails it.
/// </summary>
internal sealed class ModelFixture : IDisposable
{
    public const float FRAME_SECONDS = 0.25f;

    private readonly FrameworkHost _fx;

    public ModelFixture(int seed = 7)
    {
        _fx = new FrameworkHost(() => SceneObject.Create("Timers").AddComponent<TimerUtil>(), FRAME_SECONDS, seed).Boot();
    }

    public TimerUtil Timer => TimerUtil.instance!;

    /// <summary>Warnings logged so far; reading them means the test checks them.</summary>
    public IReadOnlyList<string> Warnings
    {
        get
        {
            _fx.WarningsChecked = true;
            return _fx.Log.Warnings;
        }
    }

    public static List<Player> Players(int count) =>
        Enumerable.Range(1, count).Select(i => new Player(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.White, i, "P" + i)).ToList();

    /// <summary>Runs the frame loop for <paramref name="seconds"/> (a multiple of the frame time).</summary>
    public void Seconds(float seconds) => _fx.Host.RunFrames((int)MathF.Round(seconds / FRAME_SECONDS));

    public void Frames(int frames) => _fx.Host.RunFrames(frames);

    /// <summary>The current player drops the current block; returns it.</summary>
    public static Block Drop(Tower tower)
    {
        var block = tower.CurrentBlock ?? throw new InvalidOperationException("The tower has no block in play.");
        block.Player!.Drop();
        Assert.Equal(BlockState.Released, block.State);
        return block;
    }

    /// <summary>The current player drops and the block lands at <paramref name="distance"/> from its target.</summary>
    public static Block Land(Tower tower, float distance)
    {
        var block = Drop(tower);
        block.Link(distance);
        return block;
    }

    /// <summary>The current player drops and the block falls off the stack.</summary>
    public static Block Miss(Tower tower)
    {
        var block = Drop(tower);
        block.LoseLink();
        return block;
    }

    public void Dispose() => _fx.Dispose();
}
