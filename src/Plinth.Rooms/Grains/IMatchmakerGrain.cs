namespace Plinth.Rooms.Server;

/// <summary>The open rooms of one application id, game version and region, oldest first.</summary>
public interface IMatchmakerGrain : IGrainWithStringKey
{
    /// <summary>An open room with a free place, or null.</summary>
    Task<string?> Find();

    /// <summary>A room says whether it takes joiners now.</summary>
    Task Update(string roomId, bool joinable);
}
