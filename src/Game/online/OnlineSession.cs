using System.Globalization;
using System.Numerics;
using Plinth;
using Plinth.Rooms;
using Vantora.GameModel;

namespace Vantora.GameLogic.Networking;

/// <summary>
/// This screen's connection to the room service for the run: one client that outlives the scene loads of a match,
/// whose clock is the model's network clock, and the networked objects made from templates by name (this screen's
/// own ones and the copies of the other screen's). Only templates registered here can be made by the other screen.
/// Main thread only.
/// </summary>
public static class OnlineSession
{
    /// <summary>The application id screens are matched within (unless the room settings name another).</summary>
    public const string APP_ID = "halvane";

    private static RoomClient? s_client;
    private static readonly HashSet<string> s_networkedTemplates = new(StringComparer.Ordinal);
    private static readonly Instantiation s_instantiation = new();

    /// <summary>The client of the current match, or none before the first online game (or when no service is configured).</summary>
    public static RoomClient? Client => s_client;

    /// <summary>Whether this screen is in a room and its master client.</summary>
    public static bool IsMaster => s_client is { InRoom: true, IsMasterClient: true };

    /// <summary>
    /// A fresh client for a new match (the previous one is closed without callbacks), its clock plugged into the model's
    /// network clock; none when no room service can be found.
    /// </summary>
    public static RoomClient? Open(string gameVersion)
    {
        Close();
        var client = RoomService.CreateClient(APP_ID, gameVersion);
        if (client is null) return null;
        s_client = client;
        client.AddCallbackTarget(s_instantiation);
        NetworkClock.Source = () => client.Time;
        return client;
    }

    /// <summary>Closes the client without callbacks; the network clock keeps its last source.</summary>
    public static void Close()
    {
        s_client?.Dispose();
        s_client = null;
    }

    /// <summary>Registers <paramref name="template"/> by name, as one the room may make on this screen.</summary>
    public static void RegisterTemplate(Template template)
    {
        Templates.Register(template);
        s_networkedTemplates.Add(template.Name);
    }

    /// <summary>Whether the other screen may make objects of the template <paramref name="templateName"/> here.</summary>
    public static bool IsNetworkedTemplate(string templateName) => s_networkedTemplates.Contains(templateName);

    /// <summary>
    /// Makes a networked object from the registered template <paramref name="templateName"/>: owned by the room (master
    /// only) or by this screen, with a fresh view id, and tells the other screen, which makes its copy. Null (with a
    /// warning) outside a room, without a view id, or for a template that is not registered here.
    /// </summary>
    public static RoomObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, bool roomOwned)
    {
        if (s_client is not { InRoom: true } client)
        {
            Log.Warning($"\"{templateName}\" can only be made in a room.");
            return null;
        }
        if (!IsNetworkedTemplate(templateName) || !Templates.TryGet(templateName, out var template))
        {
            Log.Warning($"\"{templateName}\" is not a networked template.");
            return null;
        }
        if (!client.TryAllocateViewId(roomOwned, out int viewId))
        {
            Log.Error("Failed to allocate a ViewId.");
            return null;
        }
        var o = Scene.Instantiate(template, position, rotation);
        var view = Attach(o, viewId, client);
        client.Instantiate(templateName, position, rotation, viewId, roomOwned);
        return view;
    }

    /// <summary>The networked object on this screen with <paramref name="viewId"/>, or none.</summary>
    public static RoomObject? Find(int viewId) => s_client?.FindView(viewId) as RoomObject;

    /// <summary>Back to a fresh process: no client (closed without callbacks); registered templates stay, as templates do.</summary>
    internal static void Reset() => Close();

    private static RoomObject Attach(SceneObject o, int viewId, RoomClient client)
    {
        var view = o.GetComponent<RoomObject>() ?? o.AddComponent<RoomObject>();
        view.Bind(viewId, client);
        return view;
    }

    // The other screen's objects: made here only from networked templates, with a view id of the sender's range (or the
    // room's) that no object here carries yet.
    private sealed class Instantiation : IRoomCallbacks
    {
        public void OnInstantiate(RoomInstantiateEventArgs e)
        {
            if (s_client is not { } client) return;
            string id = e.ViewId.ToString(CultureInfo.InvariantCulture);
            if (!IsNetworkedTemplate(e.TemplateName) || !Templates.TryGet(e.TemplateName, out var template))
            {
                Log.Warning($"The other screen asked for \"{Printable(e.TemplateName)}\", which is not a networked template; ignored.");
                return;
            }
            int owner = RoomClient.OwnerOf(e.ViewId);
            if (owner != (e.RoomOwned ? 0 : e.Sender) || client.FindView(e.ViewId) is not null)
            {
                Log.Warning($"The other screen's \"{e.TemplateName}\" has a view id ({id}) that is in use or not its own; ignored.");
                return;
            }
            var o = Scene.Instantiate(template, e.Position, e.Rotation);
            Attach(o, e.ViewId, client);
        }
    }

    private static string Printable(string text) => new(text.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
