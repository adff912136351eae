using Plinth;

namespace RoomsTests;

/// <summary>Plays the main thread for room clients: drains the engine's queue while waiting (bounded) for a condition.</summary>
internal static class Pump
{
    /// <summary>Drains the queue every 2 ms until <paramref name="done"/> holds or <paramref name="seconds"/> pass.</summary>
    public static bool Until(Func<bool> done, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            App.DrainPosted();
            if (done()) return true;
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>Drains the queue for <paramref name="seconds"/> (to show that something does not arrive).</summary>
    public static void For(double seconds) => Until(() => false, seconds);

    public static void Require(Func<bool> done, string what, double seconds = 5) =>
        Assert.True(Until(done, seconds), "timed out waiting for " + what);
}
