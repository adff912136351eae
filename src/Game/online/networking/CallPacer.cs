using System.Diagnostics;
using Plinth.Rooms;

namespace Vantora.GameLogic.Networking;

/// <summary>
/// Keeps one screen's remote calls under what the room service takes from a screen (it drops what goes over 200 messages
/// a second and disconnects a screen that keeps doing so): calls go out at once while the budget lasts, and wait, in
/// order, for the next frames when a burst (a tall tower falling, each block telling of itself) would go over it. A call
/// keeps the network time it was made at, so one that waited still tells the other screen when it happened.
/// Main thread only.
/// </summary>
internal sealed class CallPacer
{
    /// <summary>Calls a second once the burst is spent: below the service's limit, leaving room for states and pings.</summary>
    public const int CALLS_PER_SECOND = 150;

    /// <summary>Calls that may go out at once.</summary>
    public const int BURST = 100;

    private readonly RoomClient _client;
    private readonly Queue<(double Time, int ViewId, string Method, RoomValue[] Arguments)> _waiting = new();
    private double _tokens = BURST;
    private long _last = Stopwatch.GetTimestamp();

    public CallPacer(RoomClient client) => _client = client;

    /// <summary>Calls waiting for the budget.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>
    /// Sends the call, stamped <paramref name="time"/> (network time), now if the budget allows and nothing waits before
    /// it; otherwise queues it.
    /// </summary>
    public void Call(double time, int viewId, string method, RoomValue[] arguments)
    {
        Refill();
        if (_waiting.Count == 0 && _tokens >= 1)
        {
            _tokens -= 1;
            _client.CallOthersAt(time, viewId, method, arguments);
            return;
        }
        _waiting.Enqueue((time, viewId, method, arguments));
    }

    /// <summary>Sends what waits, as far as the budget allows; what waits is dropped once this screen left its room.</summary>
    public void Flush()
    {
        if (_waiting.Count == 0) return;
        if (!_client.InRoom)
        {
            _waiting.Clear();
            return;
        }
        Refill();
        while (_waiting.Count > 0 && _tokens >= 1)
        {
            _tokens -= 1;
            var (time, viewId, method, arguments) = _waiting.Dequeue();
            _client.CallOthersAt(time, viewId, method, arguments);
        }
    }

    private void Refill()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(BURST, _tokens + (now - _last) * (double)CALLS_PER_SECOND / Stopwatch.Frequency);
        _last = now;
    }
}
