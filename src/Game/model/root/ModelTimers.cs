using System.Globalization;
using Orvik.Utils;
using Plinth;

namespace Vantora.GameModel;

/// <summary>
/// The model's one way to the timer service. A model used without one (no scene yet, a scene being torn down)
/// logs a warning and does the delayed work at once, so a round never stalls waiting for a delay that cannot fire.
/// </summary>
internal static class ModelTimers
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time; null when it already ran for want of a timer service.</summary>
    public static Delay? After(float seconds, Action action, string what)
    {
        if (TimerUtil.instance is { } timers) return timers.CreateDelay(seconds, () => action());
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "No timer service: {0} happens now instead of in {1:0.###} s.", what, seconds));
        action();
        return null;
    }

    /// <summary>Cancels <paramref name="delay"/> without firing it; nothing when there is none.</summary>
    public static void Cancel(Delay? delay)
    {
        if (delay is not null) TimerUtil.instance?.SilentRemoveDelay(delay);
    }
}
