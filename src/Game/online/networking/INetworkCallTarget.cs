using Plinth.Rooms;

namespace Vantora.GameLogic.Networking;

/// <summary>A component that answers remote calls arriving on its object's <see cref="NetworkView"/>. Main thread.</summary>
public interface INetworkCallTarget
{
    /// <summary>Handles <paramref name="call"/> when it is one of this component's calls; false when it is not.</summary>
    bool OnRemoteCall(NetworkView view, RoomCallEventArgs call);
}
