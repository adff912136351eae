using System.Numerics;
using Plinth;
using Plinth.Physics;
using Plinth.Rooms;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// Streams a falling block's body from its owner to its mirror: position, rotation (degrees), velocity and angular
/// velocity (degrees per second), at the room service's rate. The mirror plays each state back <see cref="_delay"/>
/// seconds after it was sent, on the network clock, with a partial correction; a state that arrives later than that is
/// dropped. Streaming is on from the block's release until its lock. The scene's <see cref="NetworkExecutor"/> plays the
/// waiting states at each physics step (only views with states waiting cost anything there). Main thread only.
/// </summary>
public class BlockBodyView : Component, INetworkObserved
{
    /// <summary>Distance between the body and the last applied state, world units.</summary>
    internal float m_Distance;

    /// <summary>Absolute rotation difference to the last applied state, degrees.</summary>
    internal float m_Angle;

    /// <summary>The block's body.</summary>
    internal RigidBody? m_Body;

    /// <summary>The block's networked object.</summary>
    internal NetworkView? m_NetView;

    /// <summary>States are written (owner) or accepted (mirror).</summary>
    internal bool m_isActive;

    /// <summary>Beyond this distance, world units, the body jumps to a received position.</summary>
    internal float m_TeleportIfDistanceGreaterThan = 3.0f;

    private readonly List<DelayedAction> _delayedActions = new();
    private float _delay = NetworkExecutor.REMOTE_DELAY;

    /// <summary>Whether streaming is on.</summary>
    public bool IsStreaming => m_isActive;

    /// <summary>Received states waiting for their due time, oldest first.</summary>
    public int PendingStates => _delayedActions.Count;

    /// <summary>Distance to the last applied state, world units.</summary>
    public float Distance => m_Distance;

    /// <summary>Rotation difference to the last applied state, degrees.</summary>
    public float Angle => m_Angle;

    /// <summary>Seconds after its send time a received state is applied.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = value;
    }

    /// <summary>Switches streaming on.</summary>
    public void Stream()
    {
        FindReferences();
        m_isActive = true;
    }

    /// <summary>Switches streaming off and forgets every state still waiting.</summary>
    public void Stop()
    {
        m_isActive = false;
        _delayedActions.Clear();
    }

    /// <summary>Owner side: the body's state, while streaming.</summary>
    public void OnWriteState(List<RoomValue> values)
    {
        if (!m_isActive) return;
        FindReferences();
        if (m_Body == null || m_Body.IsDestroyed) return;
        values.Add(m_Body.Position);
        values.Add(m_Body.Rotation);
        values.Add(m_Body.Velocity);
        values.Add(m_Body.AngularVelocity);
    }

    /// <summary>Mirror side: a state from the owner, queued for its due time unless it is already too old.</summary>
    public void OnReadState(RoomStateEventArgs state)
    {
        if (!m_isActive) return;
        if (!NetworkView.HasValues(state.Values, RoomValueKind.Vector2, RoomValueKind.Float, RoomValueKind.Vector2, RoomValueKind.Float))
        {
            Log.Warning($"Dropped a body state from actor {state.Sender}: its values are not a block's state.");
            return;
        }
        var position = state.Values[0].AsVector2;
        var rotation = state.Values[1].AsFloat;
        var velocity = state.Values[2].AsVector2;
        var angularVelocity = state.Values[3].AsFloat;
        var lag = (float)(NetworkClock.Now - state.SendTime);
        if (lag > _delay) return;
        _delayedActions.Add(new DelayedAction(state.SendTime + _delay, () => ApplyState(position, rotation, velocity, angularVelocity)));
        NetworkExecutor.PlayStates(this);
    }

    /// <summary>Applies, in order, every waiting state that is due at <paramref name="now"/> (network seconds); false once none waits.</summary>
    public bool PlayDue(double now)
    {
        if (IsDestroyed) return false;
        var applied = 0;
        for (var i = 0; i < _delayedActions.Count; i++)
        {
            var action = _delayedActions[i];
            if (action._timestamp > now) break;
            action.Apply();
            applied++;
            // Applying may stop the stream, which empties the queue.
            if (_delayedActions.Count == 0) return false;
        }
        _delayedActions.RemoveRange(0, applied);
        return _delayedActions.Count > 0;
    }

    /// <summary>
    /// Takes the owner's velocities, jumps to a position farther than <see cref="m_TeleportIfDistanceGreaterThan"/>, and moves
    /// toward the received pose by one serialisation interval's share of the remaining difference.
    /// </summary>
    internal void ApplyState(Vector2 position, float rotation, Vector2 velocity, float angularVelocity)
    {
        FindReferences();
        if (m_Body == null || m_Body.IsDestroyed) return;
        m_Body.Velocity = velocity;
        m_Body.AngularVelocity = angularVelocity;
        if (Vector2.Distance(m_Body.Position, position) > m_TeleportIfDistanceGreaterThan) m_Body.Position = position;
        m_Distance = Vector2.Distance(m_Body.Position, position);
        // The shortest turn: a body that spun a whole turn more on one screen than on the other is not a turn off.
        var current = m_Body.Rotation;
        var target = current + Mathx.DeltaAngle(current, rotation);
        m_Angle = MathF.Abs(target - current);
        m_Body.Position = MoveTowards(m_Body.Position, position, m_Distance / RoomClient.SERIALIZATION_RATE);
        m_Body.Rotation = MoveTowards(current, target, m_Angle / RoomClient.SERIALIZATION_RATE);
    }

    private void FindReferences()
    {
        m_Body ??= Object.GetComponent<RigidBody>();
        m_NetView ??= Object.GetComponent<NetworkView>();
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    /// <summary>A received state and the network time it is due at.</summary>
    internal sealed class DelayedAction(double timestamp, Action apply)
    {
        /// <summary>Network time when due, seconds.</summary>
        internal readonly double _timestamp = timestamp;

        private readonly Action _apply = apply;

        /// <summary>Applies the state.</summary>
        public void Apply() => _apply();
    }
}
