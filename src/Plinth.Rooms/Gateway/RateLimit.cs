namespace Plinth.Rooms.Server;

/// <summary>A token bucket: at most <c>perSecond</c> messages a second, with a burst of the same size. One thread at a time.</summary>
internal sealed class RateLimit
{
    private readonly double _perSecond;
    private double _tokens;
    private long _lastTicks;

    public RateLimit(double perSecond, long nowTicks)
    {
        _perSecond = perSecond;
        _tokens = perSecond;
        _lastTicks = nowTicks;
    }

    /// <summary>Takes one message's token; false when the sender is over its rate.</summary>
    public bool TryTake(long nowTicks)
    {
        double elapsed = (nowTicks - _lastTicks) / (double)TimeSpan.TicksPerSecond;
        _lastTicks = nowTicks;
        _tokens = Math.Min(_perSecond, _tokens + elapsed * _perSecond);
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
