using Plinth.Rooms;
using Vantora.GameModel;

namespace Vantora.GameLogic.Networking;

/// <summary>
/// This screen's connection to the room service for one match: a client that outlives the scene loads of the match,
/// through which the networked objects talk (<see cref="NetworkObjects"/>) and whose clock is the model's network clock.
/// Main thread only.
/// </summary>
public static class OnlineSession
{
    /// <summary>The application id screens are matched within (unless the room settings name another).</summary>
    public const string APP_ID = "halvane";

    /// <summary>The country code of a screen whose country is not given.</summary>
    public const string WORLD = "world";

    private static RoomClient? s_client;
    private static string? s_gaveUp;

    /// <summary>Why this screen last gave an online game up ("the room service could not be reached (limit reached)"), or null.</summary>
    public static string? GaveUpBecause => s_gaveUp;

    /// <summary>Records why the online game is being given up, for an unattended run to say as it ends.</summary>
    public static void GiveUp(string why) => s_gaveUp = why;

    /// <summary>The client of the current match, or none before the first online game (or when no service is configured).</summary>
    public static RoomClient? Client => s_client;

    /// <summary>
    /// A fresh client for a new match (the previous one is closed without callbacks), used by the networked objects, its
    /// clock plugged into the model's network clock; none when no room service can be found.
    /// </summary>
    public static RoomClient? Open(string gameVersion)
    {
        Close();
        s_gaveUp = null;
        var client = RoomService.CreateClient(APP_ID, gameVersion);
        if (client is null) return null;
        s_client = client;
        NetworkObjects.Use(client);
        // The screen's country, as its room settings give it, unless something better is already known.
        if (Controller.CountryCode is null or WORLD) Controller.CountryCode = CountryOf(RoomService.Settings.CountryCode);
        NetworkClock.Source = () => client.Time;
        // The Online view shows the round trip; it keeps its last value once the match goes on offline.
        NetworkPing.Source = () => client.PingMs;
        return client;
    }

    /// <summary>Closes the client without callbacks; the network clock keeps answering from it (it runs on after a disconnect).</summary>
    public static void Close()
    {
        if (s_client is not { } client) return;
        s_client = null;
        if (ReferenceEquals(NetworkObjects.Client, client)) NetworkObjects.Use(null);
        // The last round trip stays on show: a match against the computer goes on offline and reads like any other.
        int lastPing = client.PingMs;
        NetworkPing.Source = () => lastPing;
        client.Dispose();
    }

    /// <summary>A lowercase two-letter country code, or "world" for anything else.</summary>
    public static string CountryOf(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code.ToLowerInvariant() : WORLD;

    /// <summary>Back to a fresh process: no client (closed without callbacks), no reason to give up.</summary>
    internal static void Reset()
    {
        Close();
        s_gaveUp = null;
    }
}
