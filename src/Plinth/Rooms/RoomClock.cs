using System.Diagnostics;

namespace Plinth.Rooms;

/// <summary>
/// The shared network clock as one screen sees it: a local monotonic clock plus the offset to the service clock taken
/// from the ping with the smallest round trip among the recent ones. Never runs backwards, and keeps answering (local
/// clock plus the last offset) after the connection is gone. Safe from any thread.
/// </summary>
internal sealed class RoomClock
{
    private const int WINDOW = 16;
    private static readonly Stopwatch s_local = Stopwatch.StartNew();

    private readonly object _gate = new();
    private readonly (double RoundTrip, double Offset)[] _samples = new (double, double)[WINDOW];
    private int _count;
    private int _next;
    private double _offset;
    private double _last;
    private int _pingMs;
    private bool _synced;

    /// <summary>Seconds on the local monotonic clock.</summary>
    public static double Local => s_local.Elapsed.TotalSeconds;

    /// <summary>Network time in seconds; never less than a value it returned before.</summary>
    public double Now
    {
        get
        {
            lock (_gate)
            {
                double t = Local + _offset;
                if (t < _last) t = _last;
                _last = t;
                return t;
            }
        }
    }

    /// <summary>The last round trip in whole milliseconds.</summary>
    public int PingMs { get { lock (_gate) return _pingMs; } }

    /// <summary>Whether at least one ping came back.</summary>
    public bool IsSynced { get { lock (_gate) return _synced; } }

    /// <summary>A pong: the local reading the ping carried, the service clock when it answered, and the local reading now.</summary>
    public void AddSample(double sentLocal, double serverTime, double receivedLocal)
    {
        double roundTrip = receivedLocal - sentLocal;
        if (roundTrip < 0 || !double.IsFinite(roundTrip) || !double.IsFinite(serverTime)) return;
        lock (_gate)
        {
            _samples[_next] = (roundTrip, serverTime + roundTrip / 2 - receivedLocal);
            _next = (_next + 1) % WINDOW;
            _count = Math.Min(_count + 1, WINDOW);
            var best = _samples[0];
            for (int i = 1; i < _count; i++)
                if (_samples[i].RoundTrip < best.RoundTrip) best = _samples[i];
            _offset = best.Offset;
            _pingMs = (int)Math.Round(roundTrip * 1000, MidpointRounding.AwayFromZero);
            _synced = true;
        }
    }

    /// <summary>A new connection: its round trips start afresh; the offset stays until they come.</summary>
    public void Restart()
    {
        lock (_gate) { _count = 0; _next = 0; }
    }
}
