using Plinth.Rooms;

namespace Vantora.GameLogic.Networking;

/// <summary>A component whose state a <see cref="NetworkView"/> streams from the owner to the mirrors. Main thread.</summary>
public interface INetworkObserved
{
    /// <summary>Whether the component has a state to stream now.</summary>
    bool IsStreaming { get; }

    /// <summary>Owner side: appends the current state.</summary>
    void OnWriteState(List<RoomValue> values);

    /// <summary>Mirror side: a state written by the owner arrived.</summary>
    void OnReadState(RoomStateEventArgs state);
}
