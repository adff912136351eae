namespace Vantora.GameModel;

/// <summary>
/// The room service's shared clock as the model reads it: seconds of network time, the same on both screens. The
/// online subsystem plugs its clock in; with none, the time reads 0. Main thread only.
/// </summary>
public static class NetworkClock
{
    /// <summary>Where the network time comes from, in seconds; none while not connected.</summary>
    public static Func<double>? Source { get; set; }

    /// <summary>Network time now, in seconds; 0 without a source.</summary>
    public static double Now => Source?.Invoke() ?? 0.0;

    /// <summary>Back to a fresh process: no clock.</summary>
    internal static void Reset() => Source = null;
}
