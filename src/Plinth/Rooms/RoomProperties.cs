namespace Plinth.Rooms;

internal static class RoomProperties
{
    /// <summary>Applies a property update (a null value removes its key) and lists the keys it named.</summary>
    public static void Merge(Dictionary<string, RoomValue> into, List<KeyValuePair<string, RoomValue>> changes, List<string> changedKeys)
    {
        foreach (var (key, value) in changes)
        {
            if (value.Kind == RoomValueKind.Null) into.Remove(key);
            else into[key] = value;
            changedKeys.Add(key);
        }
    }
}
