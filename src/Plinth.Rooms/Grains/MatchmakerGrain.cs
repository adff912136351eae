namespace Plinth.Rooms.Server;

/// <summary>Keeps the joinable rooms of one lobby in the order they became joinable; the oldest is offered first.</summary>
internal sealed class MatchmakerGrain : Grain, IMatchmakerGrain
{
    private readonly OrderedDictionary<string, bool> _open = new(StringComparer.Ordinal);

    public Task<string?> Find() => Task.FromResult(_open.Count > 0 ? _open.GetAt(0).Key : null);

    public Task Update(string roomId, bool joinable)
    {
        if (joinable) _open.TryAdd(roomId, true);
        else _open.Remove(roomId);
        return Task.CompletedTask;
    }
}
