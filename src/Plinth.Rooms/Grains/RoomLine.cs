using Microsoft.Extensions.Logging;

namespace Plinth.Rooms.Server;

/// <summary>
/// The fan-out of one room grain on this node: its members' delivery targets and sequence counters behind one lock.
/// The grain fans out through it, and so do this node's gateway connections when they relay a member's frame straight
/// to the others without a grain call; taking the lock for each frame gives the room its one order either way. The
/// grain adds and removes members in its turns; a connection's relay counts only while its membership is current.
/// </summary>
internal sealed class RoomLine
{
    private readonly object _gate = new();
    private readonly ILogger _log;
    private Target[] _targets = [];
    private bool _closed;

    public RoomLine(ILogger log) => _log = log;

    private sealed class Target(int actor, int token, IRoomMember member)
    {
        public readonly int Actor = actor;
        public readonly int Token = token;
        public readonly IRoomMember Member = member;
        public long Seq;
        public long TouchedMs = Environment.TickCount64;
        // When the member's gateway last gave a sign of life (a touch or a relayed frame).
        public long HeardMs = Environment.TickCount64;
    }

    /// <summary>Starts delivering to a new member (sequence numbers from 1).</summary>
    public void Add(int actor, int token, IRoomMember member)
    {
        lock (_gate) _targets = [.. _targets.Where(t => t.Actor != actor), new Target(actor, token, member)];
    }

    /// <summary>Stops delivering to a member; its frames are no longer relayed.</summary>
    public void Remove(int actor)
    {
        lock (_gate) _targets = _targets.Where(t => t.Actor != actor).ToArray();
    }

    /// <summary>The room is gone from this node: nothing more is relayed through it.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _targets = [];
        }
    }

    /// <summary>The member's gateway still holds it (renews its lease); false when the room does not know that membership.</summary>
    public bool Touch(int actor, int token)
    {
        lock (_gate)
        {
            foreach (var t in _targets)
            {
                if (t.Actor != actor || t.Token != token) continue;
                t.TouchedMs = Environment.TickCount64;
                t.HeardMs = t.TouchedMs;
                return true;
            }
            return false;
        }
    }

    /// <summary>Seconds since the member's gateway last touched it or relayed one of its frames; 0 for a member not held.</summary>
    public double SecondsSinceHeard(int actor)
    {
        lock (_gate)
            return FindLocked(actor) is { } t ? (Environment.TickCount64 - t.HeardMs) / 1000.0 : 0;
    }

    /// <summary>Whether a member's gateway has not touched it for <paramref name="lease"/>; allocates nothing.</summary>
    public bool HasLapsed(TimeSpan lease)
    {
        long cutoff = Environment.TickCount64 - (long)lease.TotalMilliseconds;
        lock (_gate)
            foreach (var t in _targets)
                if (t.TouchedMs < cutoff) return true;
        return false;
    }

    /// <summary>Members whose gateway has not touched them for <paramref name="lease"/>.</summary>
    public int[] Lapsed(TimeSpan lease)
    {
        long cutoff = Environment.TickCount64 - (long)lease.TotalMilliseconds;
        lock (_gate)
        {
            int count = 0;
            foreach (var t in _targets) if (t.TouchedMs < cutoff) count++;
            if (count == 0) return [];
            var lapsed = new int[count];
            count = 0;
            foreach (var t in _targets) if (t.TouchedMs < cutoff) lapsed[count++] = t.Actor;
            return lapsed;
        }
    }

    /// <summary>Fans a frame out to every member but <paramref name="except"/> (0: to all).</summary>
    public void FanOut(Frame frame, int except)
    {
        lock (_gate) FanOutLocked(frame, except);
    }

    /// <summary>Fans out to every member the frame <paramref name="frameFor"/> picks for its actor, in the room's one order.</summary>
    public void FanOutEach(Func<int, Frame> frameFor)
    {
        lock (_gate)
            foreach (var t in _targets) Deliver(t, frameFor(t.Actor));
    }

    /// <summary>
    /// A member's stamped frame to the others (or to all): false, relaying nothing, when the sender's membership is not
    /// the room's current one (it left, was dropped, or the room is gone).
    /// </summary>
    public bool TryRelay(int actor, int token, Frame frame, bool includeSender)
    {
        lock (_gate)
        {
            if (_closed || FindLocked(actor) is not { } sender || sender.Token != token) return false;
            sender.HeardMs = Environment.TickCount64;
            FanOutLocked(frame, includeSender ? 0 : actor);
            return true;
        }
    }

    private Target? FindLocked(int actor)
    {
        foreach (var t in _targets)
            if (t.Actor == actor) return t;
        return null;
    }

    private void FanOutLocked(Frame frame, int except)
    {
        foreach (var t in _targets)
            if (t.Actor != except) Deliver(t, frame);
    }

    private void Deliver(Target t, Frame frame)
    {
        try
        {
            _ = t.Member.Deliver(t.Token, ++t.Seq, frame);
        }
        catch (Exception e)
        {
            // A member whose gateway is gone is removed by its lease; the others still get the frame.
            _log.LogDebug(e, "Delivery to actor {Actor} failed", t.Actor);
        }
    }
}
