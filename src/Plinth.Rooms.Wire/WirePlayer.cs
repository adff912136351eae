namespace Plinth.Rooms;

/// <summary>One member as the service describes it: actor number, published user id, properties.</summary>
internal sealed class WirePlayer
{
    public int Actor;
    public string UserId = "";
    public List<KeyValuePair<string, RoomValue>> Props = new();
}
