namespace HubTests;

/// <summary>Bounded polling for things that happen on the hub's network threads.</summary>
internal static class Wait
{
    /// <summary>Polls <paramref name="done"/> every 10 ms, at most 500 times (5 s); returns whether it held.</summary>
    public static bool Until(Func<bool> done, int tries = 500)
    {
        for (int i = 0; i < tries; i++)
        {
            if (done()) return true;
            Thread.Sleep(10);
        }
        return done();
    }

    /// <summary>Like <see cref="Until"/> for a check that awaits (a phone joining, say).</summary>
    public static async Task<bool> UntilAsync(Func<Task<bool>> done, int tries = 500)
    {
        for (int i = 0; i < tries; i++)
        {
            if (await done()) return true;
            await Task.Delay(10);
        }
        return await done();
    }
}
