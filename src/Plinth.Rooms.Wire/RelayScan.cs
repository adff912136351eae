namespace Plinth.Rooms;

/// <summary>
/// What <see cref="RoomWire.TryScanRelay"/> read of a screen's call or state frame without decoding it: the op, the view
/// id, the method name's length in chars (0 for a state), the value count, whether every float is finite, the longest
/// string value in chars, and the send time in seconds.
/// </summary>
internal readonly record struct RelayScan(WireOp Op, int ViewId, int NameChars, int ValueCount, bool AllFinite, int LongestString, double Time);
