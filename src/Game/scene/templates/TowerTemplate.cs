using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// A tower: its stone base, the stack its blocks join, the crane with the swinging rope and the spawn
/// point at the rope's end, the two wind zones, the height flag, and the wind, hammer and bell sounds.
/// </summary>
internal static class TowerTemplate
{
    /// <summary>Top of the base, world units above the tower's origin: a new tower's height (4.0) less the 0.2 margin.</summary>
    public const float BASE_TOP = 3.8f;

    /// <summary>Depth of the height flag, world units: in front of the tower's plane and of every tree (trees stand up to 1 unit nearer).</summary>
    public const float FLAG_Z = -1.05f;

    /// <summary>Height of the crane's pivot above the stack node, world units; it follows the tower's height. Low enough that the jib stays in view.</summary>
    public const float ROPE_OFFSET = 8.5f;

    /// <summary>From the pivot to the hanging block's centre: the rope, the hook, half a block.</summary>
    public const float SPAWN_DEPTH = CraneArt.ROPE_LENGTH + 0.5f + BlockTemplates.HEIGHT * 0.5f;

    /// <summary>Half the swing, degrees either side of straight down.</summary>
    public const float SWING_DEGREES = 25f;

    /// <summary>
    /// Share of the rope's angle the hanging block leans by near the middle of the swing: it hangs from the hook by its
    /// top and stays a little nearer upright than the rope; its spin at release follows its own lean.
    /// </summary>
    public const float HOOK_TILT_SHARE = 0.85f;

    /// <summary>
    /// Rope angle up to which the block leans by <see cref="HOOK_TILT_SHARE"/>, degrees; farther out it eases back to
    /// upright at the ends of the swing, as a heavy load hangs plumb. Tuned for first-time players: a block leaning with
    /// the rope all the way (21° at the ends) came down on a corner, spinning, whenever the stack stood off the middle,
    /// and toppled; newcomers' rounds ended after 6 or 7 drops. Up to 4° (the middle fifth of the swing's width) the
    /// block hangs and lands as before, so a first drop near the middle lands on the corner it always did.
    /// </summary>
    public const float HOOK_TILT_KNEE_DEGREES = 4f;

    /// <summary>From the pivot to the hook, where the hanging block's top is held, world units.</summary>
    public const float HOOK_DEPTH = CraneArt.ROPE_LENGTH + 0.5f;

    /// <summary>One full swing, seconds.</summary>
    public const float SWING_SECONDS = 4f;

    /// <summary>Sideways push of a wind zone, newtons.</summary>
    public const float WIND_FORCE = 30f;

    /// <summary>
    /// The rope's swing: the first half of the cycle carries the rope's end toward +x, the second half back,
    /// easing at both ends like a pendulum.
    /// </summary>
    public static readonly AnimationClip RopeClip = new(SWING_SECONDS, true, PoseSwing);

    /// <summary>The rope's angle from straight down, <paramref name="seconds"/> into its swing, degrees (counter-clockwise positive).</summary>
    public static float SwingAngle(float seconds) => -SWING_DEGREES * MathF.Cos(MathF.PI * 2f * seconds / SWING_SECONDS);

    /// <summary>How far the hanging block is turned from upright when the rope is at <paramref name="ropeDegrees"/>, degrees, the same way as the rope.</summary>
    public static float HangingTilt(float ropeDegrees)
    {
        var a = MathF.Abs(ropeDegrees);
        var tilt = a <= HOOK_TILT_KNEE_DEGREES
            ? HOOK_TILT_SHARE * a
            : HOOK_TILT_SHARE * HOOK_TILT_KNEE_DEGREES * MathF.Max(0f, (SWING_DEGREES - a) / (SWING_DEGREES - HOOK_TILT_KNEE_DEGREES));
        return MathF.Sign(ropeDegrees) * tilt;
    }

    /// <summary>The hanging block's lean against a rope at <paramref name="ropeDegrees"/>, degrees.</summary>
    public static float HookLean(float ropeDegrees) => HangingTilt(ropeDegrees) - ropeDegrees;

    /// <summary>Where the hanging block's centre is in the rope's own frame when it leans by <paramref name="leanDegrees"/>: its top stays on the hook.</summary>
    public static Vector2 HangingOffset(float leanDegrees)
    {
        var r = leanDegrees * MathF.PI / 180f;
        var half = BlockTemplates.HEIGHT * 0.5f;
        return new Vector2(half * MathF.Sin(r), -HOOK_DEPTH - half * MathF.Cos(r));
    }

    /// <summary>Where the hanging block's centre is from the crane's pivot, <paramref name="seconds"/> into the swing, world units.</summary>
    public static Vector2 HangingFromPivot(float seconds)
    {
        var angle = SwingAngle(seconds);
        var local = HangingOffset(HookLean(angle));
        var a = angle * MathF.PI / 180f;
        return new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
    }

    private static void PoseSwing(SceneObject swing, float seconds)
    {
        var angle = SwingAngle(seconds);
        swing.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        for (var i = 0; i < swing.Transform.ChildCount; i++)
        {
            var child = swing.Transform.GetChild(i);
            if (child.Object.GetComponent<SpawnPoint>() == null) continue;
            var lean = HookLean(angle);
            var offset = HangingOffset(lean);
            child.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
            child.LocalEulerAngles = new Vector3(0f, 0f, lean);
        }
    }

    private static readonly AnimatorController s_ropeController = new AnimatorController().State(TowerCtrl.ROPE_STATE, RopeClip, isDefault: true);

    public static Template Template { get; } = new("Tower", () => Build(false));

    /// <summary>The same tower played by the computer.</summary>
    public static Template Autonomous { get; } = new("Autonomous Tower", () => Build(true));

    /// <summary>The tower of an online round: a networked object, built from online blocks (see <see cref="OnlineTemplates"/>).</summary>
    public static Template Online { get; } = new(OnlineTemplates.TOWER, () => Build(false, online: true));

    private static SceneObject Build(bool autonomous, bool online = false)
    {
        var o = SceneObject.Create("Tower");
        var stack = SceneKit.Node("Stack", o.Transform);
        stack.AddComponent<PerfectStreak>();

        var foundation = SceneKit.Node("Base", o.Transform, 0f, BASE_TOP);
        foundation.Tag = Tags.BASE;
        SceneKit.Picture(foundation, MarkerArt.BASE, SceneKit.ORDER_BODY);
        var body = foundation.AddComponent<RigidBody>();
        body.BodyType = BodyType.Static;
        var box = foundation.AddComponent<BoxCollider>();
        box.Size = new Vector2(MarkerArt.BASE_WIDTH, 1.3f);
        box.Offset = new Vector2(0f, -0.65f);
        box.Friction = BlockPhysics.BASE_FRICTION;
        box.Bounciness = BlockPhysics.BOUNCINESS;

        var rope = SceneKit.Node("Rope", o.Transform, 0f, ROPE_OFFSET);
        SceneKit.Picture("Jib", rope.Transform, CraneArt.JIB, 0f, 0.825f, 0, SceneKit.LAYER_CRANE);
        for (var i = 0; i < 4; i++) SceneKit.Picture("Mast", rope.Transform, CraneArt.MAST, 6.5f, 1.2f + i * 5.95f, -1, SceneKit.LAYER_CRANE);
        SceneKit.Picture("Trolley", rope.Transform, CraneArt.TROLLEY, 0f, 0.25f, 1, SceneKit.LAYER_CRANE);
        var swing = SceneKit.Node("Swing", rope.Transform);
        SceneKit.Picture("Cable", swing.Transform, CraneArt.ROPE, 0f, 0f, 0, SceneKit.LAYER_CRANE);
        SceneKit.Picture("Hook", swing.Transform, CraneArt.HOOK, 0f, -CraneArt.ROPE_LENGTH + 0.05f, 1, SceneKit.LAYER_CRANE);
        var animator = swing.AddComponent<Animator>();
        animator.Controller = s_ropeController;
        // The swing advances with the physics steps, where the spawn point measures it.
        animator.UpdateInFixedStep = true;
        var spawn = SceneKit.Node("Spawn Point", swing.Transform, 0f, -SPAWN_DEPTH);
        var spawnPoint = spawn.AddComponent<SpawnPoint>();
        // The spawn point measures its own turning: a block released from the hook spins as it leaned.
        spawnPoint._rope = spawn.Transform;

        var windLeft = WindZone(rope.Transform, "Wind Left", toRight: false);
        var windRight = WindZone(rope.Transform, "Wind Right", toRight: true);

        // Nearer than the trees planted around the towers (up to a unit in front of them), so the height always reads.
        var flag = SceneKit.Node("Height Flag", o.Transform, 2.3f, 4f, FLAG_Z);
        SceneKit.Picture(flag, MarkerArt.FLAG, 0, SceneKit.LAYER_FRONT);
        var label = SceneKit.Node("Height Text", flag.Transform, 1.42f, 0.07f);
        var text = label.AddComponent<WorldText>();
        text.Text = "4.00 m";
        text.Size = 0.52f;
        text.Bold = true;
        text.Color = Color.White;
        text.SortingLayer = SceneKit.LAYER_FRONT;
        text.SortingOrder = 1;
        flag.AddComponent<ReadableLabel>().Text = text;

        TowerCtrl ctrl = online ? o.AddComponent<TowerOnlineCtrl>() : autonomous ? o.AddComponent<AutonomousTowerCtrl>() : o.AddComponent<TowerCtrl>();
        o.AddComponent<CollapseShake>();
        if (online) o.AddComponent<Vantora.GameLogic.Networking.NetworkView>();
        ctrl._themes = FacadeStyle.All.Select(s => s.Key).ToArray();
        ctrl._windLeft = windLeft;
        ctrl._windRight = windRight;
        ctrl._blockLevel1 = online ? BlockTemplates.OnlineLevel(1) : BlockTemplates.Level(1);
        ctrl._blockLevel2 = online ? BlockTemplates.OnlineLevel(2) : BlockTemplates.Level(2);
        ctrl._blockLevel3 = online ? BlockTemplates.OnlineLevel(3) : BlockTemplates.Level(3);
        ctrl._blockLevel4 = online ? BlockTemplates.OnlineLevel(4) : BlockTemplates.Level(4);
        ctrl._blockLevel5 = online ? BlockTemplates.OnlineLevel(5) : BlockTemplates.Level(5);
        ctrl._blockLevel6 = online ? BlockTemplates.OnlineLevel(6) : BlockTemplates.Level(6);
        ctrl._windSource = SceneKit.Sound(o, SoundBank.WIND, 0.6f, loop: true);
        ctrl._hammerSource = SceneKit.Sound(o, SoundBank.HAMMER, 0.9f);
        ctrl._lockedSource = SceneKit.Sound(o, SoundBank.BELL, 0.8f);
        ctrl._spawnPoint = spawnPoint;
        ctrl._stackTransform = stack.Transform;
        ctrl._rope = rope.Transform;
        ctrl._heightFlag = flag.Transform;
        ctrl._towerHeightDisplay = text;
        ctrl._ropeAnimator = animator;
        return o;
    }

    /// <summary>A zone around the top of the stack, riding with the crane, that pushes falling blocks sideways while it blows.</summary>
    private static AreaEffector WindZone(Transform rope, string name, bool toRight)
    {
        const float HEIGHT = ROPE_OFFSET + 3f;
        var o = SceneKit.Node(name, rope, 0f, -HEIGHT * 0.5f);
        o.Tag = Tags.WIND;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(16f, HEIGHT);
        var effector = o.AddComponent<AreaEffector>();
        // Both zones point along +x; the left one pushes with a negative magnitude, which is how the nibs tell its side.
        effector.ForceAngle = 0f;
        effector.ForceMagnitude = toRight ? WIND_FORCE : -WIND_FORCE;
        FxBuilder.WindStreaks(o.Transform, toRight, HEIGHT);
        o.SetActive(false);
        return effector;
    }
}
