using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Plinth.Hub;

/// <summary>
/// Keeps join-code guessing out of reach without locking the real guests out. An address may try
/// <c>perAddress</c> wrong codes within the window, then waits a whole window before its next try is even checked.
/// Once all addresses together spent the total budget of wrong codes in the window, the hub is being flooded: an
/// address that never joined may then have one code checked per window (its first try, which a guest scanning the QR
/// code or typing the code from the screen gets right), and addresses that joined before keep their own budget. A
/// right code never counts against anyone. Refusals are logged as one summary line per window.
/// Codes are <see cref="JoinCode.LENGTH"/> characters of <see cref="JoinCode.ALPHABET"/>: 31^5 ≈ 28.6 million codes,
/// 14.3 million guesses on average. A flood gets the total budget plus about one guess per address each window: from
/// 64 addresses at full speed the hostile bench measures 130 to 190 a minute, 53 days or more on average.
/// Any thread.
/// </summary>
internal sealed class JoinGuard : IDisposable
{
    private const int MAX_TRACKED = 4096;

    /// <summary>Wrong codes an address that never joined may try in a window while the hub is flooded.</summary>
    public const int FLOODED_PER_ADDRESS = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _byAddress = new(StringComparer.Ordinal);
    private readonly HashSet<string> _joined = new(StringComparer.Ordinal);
    private readonly int _perAddress;
    private readonly int _total;
    private readonly long _windowMs;
    private readonly Func<long> _nowMs;
    private readonly Timer _summary;
    private long _windowStart;
    private int _failedInWindow;
    private int _wrong;
    private int _unchecked;
    private readonly HashSet<string> _refusedAddresses = new(StringComparer.Ordinal);

    public JoinGuard(int perAddress, int total, TimeSpan window, Func<long> nowMs)
    {
        _perAddress = Math.Max(1, perAddress);
        _total = Math.Max(1, total);
        _windowMs = Math.Max(1, (long)window.TotalMilliseconds);
        _nowMs = nowMs;
        _windowStart = nowMs();
        _summary = new Timer(_ => Summarise(), null, window, window);
    }

    /// <summary>The key an address is counted under: an IPv4 address, or the /64 network of an IPv6 one (one home or phone).</summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "?";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>
    /// True when a code from <paramref name="address"/> may be checked now; false: refuse it unchecked. A check counts
    /// as a wrong code until <see cref="Passed"/> says otherwise, so tries made at the same moment cannot overrun the caps.
    /// </summary>
    public bool MayTry(string address)
    {
        lock (_gate)
        {
            long now = _nowMs();
            Roll(now);
            _byAddress.TryGetValue(address, out var e);
            if (e.CoolUntil > now) return Refuse(address);
            if (now - e.Start >= _windowMs) e = new Entry { Start = now };
            if (_failedInWindow >= _total && !_joined.Contains(address) && e.Failures >= FLOODED_PER_ADDRESS) return Refuse(address);
            e.Failures++;
            if (e.Failures >= _perAddress) e.CoolUntil = now + _windowMs;
            if (_byAddress.Count >= MAX_TRACKED && !_byAddress.ContainsKey(address)) Prune(now);
            _byAddress[address] = e;
            _failedInWindow++;
            return true;
        }
    }

    /// <summary>The code checked after <see cref="MayTry"/> was right: the try is not counted against the address.</summary>
    public void Passed(string address)
    {
        lock (_gate)
        {
            _failedInWindow = Math.Max(0, _failedInWindow - 1);
            if (!_byAddress.TryGetValue(address, out var e)) return;
            e.Failures = Math.Max(0, e.Failures - 1);
            if (e.Failures < _perAddress) e.CoolUntil = 0;
            _byAddress[address] = e;
        }
    }

    /// <summary>The code checked after <see cref="MayTry"/> was wrong (it is already counted; this reports it).</summary>
    public void Failed(string address)
    {
        lock (_gate)
        {
            _wrong++;
            Note(address);
        }
    }

    /// <summary>A phone at <paramref name="address"/> joined with the right code: it is checked even while others flood.</summary>
    public void Joined(string address)
    {
        lock (_gate)
            if (_joined.Count < MAX_TRACKED) _joined.Add(address);
    }

    /// <summary>Writes the summary of refusals not yet reported, if any.</summary>
    public void Summarise()
    {
        int wrong, unchecked_, addresses;
        lock (_gate)
        {
            (wrong, unchecked_, addresses) = (_wrong, _unchecked, _refusedAddresses.Count);
            _wrong = _unchecked = 0;
            _refusedAddresses.Clear();
        }
        if (wrong + unchecked_ == 0) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Join refused {0} times from {1} address(es) since the last report: {2} wrong code(s), {3} not checked (too many wrong codes).",
            wrong + unchecked_, addresses, wrong, unchecked_));
    }

    public void Dispose()
    {
        _summary.Dispose();
        Summarise();
    }

    private bool Refuse(string address)
    {
        _unchecked++;
        Note(address);
        return false;
    }

    private void Note(string address)
    {
        if (_refusedAddresses.Count < MAX_TRACKED) _refusedAddresses.Add(address);
    }

    private void Roll(long now)
    {
        if (now - _windowStart < _windowMs) return;
        _windowStart = now;
        _failedInWindow = 0;
    }

    private void Prune(long now)
    {
        foreach (var key in _byAddress.Where(p => p.Value.CoolUntil <= now && now - p.Value.Start >= _windowMs).Select(p => p.Key).ToArray())
            _byAddress.Remove(key);
    }

    private struct Entry
    {
        public long Start;
        public int Failures;
        public long CoolUntil;
    }
}
