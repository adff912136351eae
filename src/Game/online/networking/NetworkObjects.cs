using System.Numerics;
using Plinth;
using Plinth.Rooms;

namespace Vantora.GameLogic.Networking;

/// <summary>
/// The networked objects of online play: the room client the game talks through, the templates another screen may
/// ask this one to build (by name), and the creation of networked objects with a view id of their own. A copy asked
/// for by another screen is built only from a registered template, with a view id in its sender's range that no object
/// here carries yet; anything else is dropped with a warning. Copies are not registered with the frame loop: whoever
/// finds them does that. Main thread only.
/// </summary>
public static class NetworkObjects
{
    private static readonly Dictionary<string, Template> s_templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<RoomClient, Listener> s_listeners = new();
    private static readonly Dictionary<RoomClient, CallPacer> s_pacers = new();
    private static RoomClient? s_client;

    /// <summary>The room client of the game, or none outside online play.</summary>
    public static RoomClient? Client => s_client;

    /// <summary>
    /// The game talks through <paramref name="client"/> from now on (none: online play is over); copies asked for by the
    /// other screen are built as they arrive.
    /// </summary>
    public static void Use(RoomClient? client)
    {
        if (ReferenceEquals(s_client, client)) return;
        if (s_client is { } previous)
        {
            StopListening(previous);
            s_pacers.Remove(previous);
        }
        s_client = client;
        if (client is not null) Listen(client);
    }

    /// <summary>Builds the copies asked for through <paramref name="client"/> too (a second screen in one process).</summary>
    public static void Listen(RoomClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (s_listeners.ContainsKey(client)) return;
        var listener = new Listener(client);
        s_listeners[client] = listener;
        client.AddCallbackTarget(listener);
    }

    /// <summary>Stops building copies for <paramref name="client"/>.</summary>
    public static void StopListening(RoomClient client)
    {
        if (!s_listeners.Remove(client, out var listener)) return;
        client.RemoveCallbackTarget(listener);
    }

    /// <summary>Lets the other screen have a copy of <paramref name="template"/> built here (its root must carry a <see cref="NetworkView"/>).</summary>
    public static void RegisterTemplate(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        s_templates[template.Name] = template;
    }

    /// <summary>Whether a template of that name may be built for the other screen.</summary>
    public static bool IsRegistered(string templateName) => s_templates.ContainsKey(templateName);

    /// <summary>
    /// Creates a networked object from the registered template <paramref name="templateName"/> at a pose, with a new
    /// view id of this screen (<paramref name="roomOwned"/>: of the room, master only), and tells the other screen, which
    /// builds its copy with the same id. Null, with the error "Failed to allocate a ViewId." in the log, when no id is free.
    /// </summary>
    public static SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, bool roomOwned = false, RoomClient? client = null)
    {
        client ??= s_client;
        if (!s_templates.TryGetValue(templateName, out var template))
            throw new KeyNotFoundException($"No networked template named \"{templateName}\": register it with NetworkObjects.RegisterTemplate.");
        if (client is null || !client.TryAllocateViewId(roomOwned, out var viewId))
        {
            Log.Error("Failed to allocate a ViewId.");
            return null;
        }
        var o = Scene.Instantiate(template, position, rotation);
        (o.GetComponent<NetworkView>() ?? o.AddComponent<NetworkView>()).Assign(client, viewId, holdsId: true);
        client.Instantiate(templateName, position, rotation, viewId, roomOwned);
        return o;
    }

    /// <summary>
    /// A remote call on <paramref name="viewId"/> for the other screen through <paramref name="client"/>, reliably and in
    /// order; a burst beyond what the room service takes from a screen goes out over the next frames.
    /// </summary>
    public static void Call(RoomClient client, int viewId, string method, RoomValue[] arguments)
    {
        ArgumentNullException.ThrowIfNull(client);
        CallAt(client, client.Time, viewId, method, arguments);
    }

    /// <summary>As <see cref="Call"/>, stamped with the network time <paramref name="time"/> at which it happened.</summary>
    public static void CallAt(RoomClient client, double time, int viewId, string method, RoomValue[] arguments)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (!s_pacers.TryGetValue(client, out var pacer)) s_pacers[client] = pacer = new CallPacer(client);
        pacer.Call(time, viewId, method, arguments);
    }

    /// <summary>Remote calls still waiting to go out through <paramref name="client"/>.</summary>
    public static int WaitingCalls(RoomClient client) => s_pacers.TryGetValue(client, out var pacer) ? pacer.Waiting : 0;

    /// <summary>Sends the calls that waited for the budget (once a frame, from the scene's executor).</summary>
    public static void FlushCalls()
    {
        foreach (var pacer in s_pacers.Values) pacer.Flush();
    }

    /// <summary>The networked object on this screen with <paramref name="viewId"/>, or none.</summary>
    public static NetworkView? Find(int viewId, RoomClient? client = null) => (client ?? s_client)?.FindView(viewId) as NetworkView;

    /// <summary>Back to a fresh process: no client and no listener (the templates, made in code, stay registered).</summary>
    public static void Reset()
    {
        foreach (var (client, listener) in s_listeners) client.RemoveCallbackTarget(listener);
        s_listeners.Clear();
        s_pacers.Clear();
        s_client = null;
    }

    /// <summary>Builds the copy the other screen asked for, after checking it.</summary>
    internal static SceneObject? BuildCopy(RoomClient client, RoomInstantiateEventArgs e)
    {
        if (!s_templates.TryGetValue(e.TemplateName, out var template))
        {
            Log.Warning($"Ignored a networked object of template \"{e.TemplateName}\" from actor {e.Sender}: no such networked template.");
            return null;
        }
        var owner = e.RoomOwned ? 0 : e.Sender;
        if (e.ViewId <= 0 || e.ViewId % RoomClient.VIEWS_PER_OWNER == 0 || RoomClient.OwnerOf(e.ViewId) != owner)
        {
            Log.Warning($"Ignored a networked object with view id {e.ViewId} from actor {e.Sender}: the id is not in its owner's range.");
            return null;
        }
        if (client.FindView(e.ViewId) is not null)
        {
            Log.Warning($"Ignored a networked object with view id {e.ViewId} from actor {e.Sender}: an object here already has that id.");
            return null;
        }
        if (!IsFinite(e.Position) || !float.IsFinite(e.Rotation.X + e.Rotation.Y + e.Rotation.Z + e.Rotation.W))
        {
            Log.Warning($"Ignored a networked object with view id {e.ViewId} from actor {e.Sender}: its pose is not a number.");
            return null;
        }
        var o = Scene.Instantiate(template, e.Position, Quaternion.Normalize(e.Rotation));
        (o.GetComponent<NetworkView>() ?? o.AddComponent<NetworkView>()).Assign(client, e.ViewId, holdsId: false);
        return o;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private sealed class Listener(RoomClient client) : IRoomCallbacks
    {
        public void OnInstantiate(RoomInstantiateEventArgs e) => BuildCopy(client, e);
    }
}
