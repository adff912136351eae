namespace Plinth.Rooms;

public sealed partial class RoomClient
{
    /// <summary>View ids each owner has: owner × 1000 + n, n from 1 to 999.</summary>
    public const int VIEWS_PER_OWNER = 1000;

    private readonly Dictionary<int, IRoomView> _views = new();
    private readonly HashSet<int> _allocated = new();
    private readonly Dictionary<int, RoomValue[]> _lastStates = new();
    private readonly List<RoomValue> _stateScratch = new();
    private readonly int[] _nextViewIndex = new int[2];

    /// <summary>
    /// Takes a free view id for a new object: the local player's range, or the room's (master only). False when this screen
    /// is in no room, is not master for a room-owned id, or the range is used up.
    /// </summary>
    public bool TryAllocateViewId(bool roomOwned, out int viewId)
    {
        viewId = 0;
        if (!InRoom || LocalPlayer is null || (roomOwned && !IsMasterClient)) return false;
        int owner = roomOwned ? 0 : LocalPlayer.ActorNumber;
        ref int next = ref _nextViewIndex[roomOwned ? 0 : 1];
        for (int tries = 0; tries < VIEWS_PER_OWNER - 1; tries++)
        {
            next = next % (VIEWS_PER_OWNER - 1) + 1;
            int candidate = owner * VIEWS_PER_OWNER + next;
            if (_allocated.Add(candidate))
            {
                viewId = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives a view id back when its object is destroyed.</summary>
    public void ReleaseViewId(int viewId)
    {
        _allocated.Remove(viewId);
        _lastStates.Remove(viewId);
    }

    /// <summary>Registers a networked object under its view id (replacing any other local one with that id); tells nobody.</summary>
    public void RegisterView(IRoomView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _views[view.ViewId] = view;
    }

    /// <summary>Removes a networked object from this screen's registry without telling the other screen.</summary>
    public void UnregisterView(IRoomView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_views.TryGetValue(view.ViewId, out var current) && ReferenceEquals(current, view)) _views.Remove(view.ViewId);
    }

    /// <summary>The networked object on this screen with <paramref name="viewId"/>, or null.</summary>
    public IRoomView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>Whether the view id belongs to this screen (its player's range, or the room's while master).</summary>
    public bool IsMine(int viewId)
    {
        if (LocalPlayer is null) return false;
        int owner = viewId / VIEWS_PER_OWNER;
        return owner == LocalPlayer.ActorNumber || (owner == 0 && IsMasterClient);
    }

    /// <summary>The owner's actor number of a view id (0: the room).</summary>
    public static int OwnerOf(int viewId) => viewId / VIEWS_PER_OWNER;

    private static bool IsViewIdOf(int viewId, int owner) =>
        viewId > 0 && viewId % VIEWS_PER_OWNER != 0 && viewId / VIEWS_PER_OWNER == owner;

    private void SerializeViews()
    {
        if (!InRoom || _views.Count == 0) return;
        foreach (var view in _views.Values.ToArray())
        {
            if (view.SyncMode == RoomSyncMode.Off || !IsMine(view.ViewId)) continue;
            _stateScratch.Clear();
            view.WriteState(_stateScratch);
            if (_lastStates.TryGetValue(view.ViewId, out var last) && last.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stateScratch)))
                continue;
            var values = _stateScratch.ToArray();
            _lastStates[view.ViewId] = values;
            SendState(view.ViewId, values);
        }
    }
}
