namespace Plinth.Rooms.Server;

/// <summary>
/// What a screen's message must satisfy beyond its shape: lengths, counts, finite floats, and view ids in the sender's
/// range (owner × 1000 + n, n from 1 to 999; owner 0 is the room).
/// </summary>
internal static class EdgeRules
{
    public const int MAX_APP_ID = 64;
    public const int MAX_VERSION = 32;
    public const int MAX_USER_ID = 64;
    public const int MAX_KEY = 64;
    public const int MAX_PROPS = 32;
    public const int MAX_NAME = 128;
    public const int MAX_VALUES = 32;
    public const int MAX_STRING = 4096;
    public const int VIEWS_PER_OWNER = 1000;

    /// <summary>The owner of a view id: 0 for a room-owned one, else the actor number.</summary>
    public static int OwnerOf(int viewId) => viewId / VIEWS_PER_OWNER;

    /// <summary>Whether the view id is one an owner can hold at all.</summary>
    public static bool IsViewId(int viewId) => viewId > 0 && viewId % VIEWS_PER_OWNER != 0;

    public static string? CheckText(string value, int max, string what, bool allowEmpty = false) => CheckLength(value.Length, max, what, allowEmpty);

    /// <summary>Null when a text of <paramref name="length"/> UTF-16 chars fits the rule for <paramref name="what"/>.</summary>
    public static string? CheckLength(int length, int max, string what, bool allowEmpty = false) =>
        (!allowEmpty && length == 0) || length > max ? $"{what} must be {(allowEmpty ? 0 : 1)} to {max} characters" : null;

    public static string? CheckTime(double seconds) =>
        double.IsFinite(seconds) && seconds >= 0 ? null : "the send time must be a finite, non-negative number of seconds";

    public static string? CheckValues(RoomValue[] values)
    {
        bool finite = true;
        int longest = 0;
        foreach (var v in values)
        {
            finite &= v.IsFinite;
            if (v.Kind == RoomValueKind.String) longest = Math.Max(longest, v.AsString.Length);
        }
        return CheckValues(values.Length, finite, longest);
    }

    /// <summary>The value-list rules, from a list's count, whether its floats are all finite and its longest string (chars).</summary>
    public static string? CheckValues(int count, bool allFinite, int longestString) =>
        count > MAX_VALUES ? $"at most {MAX_VALUES} values"
        : !allFinite ? "floats must be finite"
        : longestString > MAX_STRING ? $"strings must be at most {MAX_STRING} characters"
        : null;

    /// <summary>Null when a scanned call or state may be relayed as far as its shape and ranges go (ownership aside).</summary>
    public static string? CheckRelay(in RelayScan scan) =>
        (scan.Op == WireOp.Call ? CheckLength(scan.NameChars, MAX_NAME, "a method name") : null)
        ?? CheckTime(scan.Time)
        ?? CheckValues(scan.ValueCount, scan.AllFinite, scan.LongestString)
        ?? (IsViewId(scan.ViewId) ? null : $"view id {scan.ViewId} is in no owner's range");

    public static string? CheckProps(List<KeyValuePair<string, RoomValue>> props)
    {
        if (props.Count == 0 || props.Count > MAX_PROPS) return $"1 to {MAX_PROPS} properties";
        foreach (var (key, value) in props)
        {
            if (CheckText(key, MAX_KEY, "a property key") is { } bad) return bad;
            if (value.Kind is not (RoomValueKind.Null or RoomValueKind.Bool or RoomValueKind.String or RoomValueKind.Int or RoomValueKind.Float))
                return "a property is a bool, string, int or float";
            if (!value.IsFinite) return "floats must be finite";
            if (value.Kind == RoomValueKind.String && value.AsString.Length > MAX_STRING) return $"strings must be at most {MAX_STRING} characters";
        }
        return null;
    }

    /// <summary>Null when the actor may create an object of that view id (its own range, or the room's).</summary>
    public static string? CheckOwnView(int viewId, int actor, bool roomOwned)
    {
        if (!IsViewId(viewId)) return $"view id {viewId} is in no owner's range";
        int owner = OwnerOf(viewId);
        return owner == (roomOwned ? 0 : actor) ? null : $"view id {viewId} is outside actor {actor}'s range";
    }
}
