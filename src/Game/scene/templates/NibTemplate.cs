/*
 * Builds the nib object and the code-driven animation that poses it. Build puts physics, Rig,
 * Animator and Guy on the root and hangs the drawn parts under a child node. The Animator picks a
 * clip by the integer parameter Guy.STATE, and the clip's sample function calls Pose, and for the
 * rage clips Sparks, with the object and the clip time. Controller, clips and sprites are shared
 * by the nibs, so what differs from one nib to another has to live in its own components, such as
 * Rig.
 */
using System.Numerics;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameLogic;
using Arms = Vantora.GameScene.NibArt.Arms;
using Face = Vantora.GameScene.NibArt.Face;

namespace Vantora.GameScene;

/// <summary>
/// The nib: a trigger circle on a body that stays kinematic until it falls, its parts (clothes tinted with its
/// colour), sparks in its colour, its yell, and an animator with one clip per pose 0 to 11, each as long as the
/// activity that shows it.
/// </summary>
internal static class NibTemplate
{
    /// <summary>Radius of the nib's trigger circle, world units.</summary>
    public const float RADIUS = 0.25f;

    /// <summary>The nib's mass: the wind's 230–300 N over one 0.02 s step throws it about 4 units per second sideways.</summary>
    public const float MASS = 1.3f;

    /// <summary>The material of a nib behind a window: the glass dims it and tints it a little blue.</summary>
    public static readonly Material InWindow = new("Guy in window") { Tint = new Color(0.68f, 0.74f, 0.86f, 0.9f) };

    /// <summary>A nib on a block (roof, balcony, window).</summary>
    public static readonly Template Template = new("Guy", () => Build(standalone: false));

    /// <summary>A nib standing on the ground.</summary>
    public static readonly Template Standalone = new("Guy Standalone", () => Build(standalone: true));

    /// <summary>The parts a clip poses.</summary>
    internal sealed class Rig : Component
    {
        /// <summary>
        /// The node that Pose moves, tilts and mirrors; the root with its collider stays where
        /// physics or the game puts it.
        /// </summary>
        public Transform Body = null!;
        public SpriteRenderer Legs = null!, Shirt = null!, Hands = null!, Head = null!, Prop = null!;
        public ParticleSystem Sparks = null!;
        public Animator Animator = null!;
        /// <summary>
        /// Number of the spark period that last emitted; -1 matches no period, so the first sample
        /// of a rage clip emits at once.
        /// </summary>
        public int LastBurst = -1;
    }

    /// <summary>
    /// Lazy because static fields are set in textual order: Clips comes further down and would
    /// still be null if the controller were built here at once.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_controller = new(BuildController);

    private static SceneObject Build(bool standalone)
    {
        var o = SceneObject.Create(standalone ? "Guy Standalone" : "Guy");
        o.Layer = EnvironmentBuilder.SCENERY_LAYER;
        var body = o.AddComponent<RigidBody>();
        // Kinematic bodies ignore forces and gravity, so the nib stays put until its body type is
        // changed.
        body.BodyType = BodyType.Kinematic;
        body.Mass = MASS;
        var circle = o.AddComponent<CircleCollider>();
        circle.IsTrigger = true;
        // Round the feet: a nib on a storey's upper row stays clear of the sensor under the block resting above it,
        // while one on a roof is in the way of the next block.
        circle.Radius = RADIUS;

        // Must sit on the same object as the Animator, because the clips look the Rig up on the
        // object they are given.
        var rig = o.AddComponent<Rig>();
        var pose = SceneKit.Node("Body", o.Transform);
        rig.Body = pose.Transform;
        rig.Legs = Part(pose, "Legs", NibArt.Legs(NibArt.LEGS_STAND), 0);
        rig.Shirt = Part(pose, "Shirt", NibArt.Shirt(Arms.Down), 1);
        rig.Hands = Part(pose, "Hands", NibArt.Hands(Arms.Down), 2);
        rig.Head = Part(pose, "Head", NibArt.Head(Face.Calm), 3);
        rig.Prop = Part(pose, "Prop", NibArt.PAPER, 4);
        // Hidden until a pose asks for a prop; Pose then also picks the picture, so the paper set
        // here is only a starting value.
        rig.Prop.Enabled = false;

        // A child of the posed node, so the sparks' origin follows the nib's bob, tilt and shake.
        var sparks = SceneKit.Node("Sparks", pose.Transform, 0f, 0.62f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // The system emits nothing by itself, having no rate and no bursts; particles come only
        // from the Emit call in Sparks.
        ps.PlayOnEnable = false;
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.MaxParticles = 24;
        ps.StartLifetime = new MinMax(0.5f, 0.8f);
        ps.StartSpeed = new MinMax(0.6f, 1.2f);
        ps.StartSize = new MinMax(0.06f, 0.12f);
        ps.ShapeAngle = 40f;
        // Negative gravity makes the sparks drift gently upward.
        ps.GravityModifier = -0.05f;
        ps.EndSizeMultiplier = 1.8f;
        ps.EndColorMultiplier = Color.White.WithAlpha(0f);
        ps.SortingLayer = SceneKit.LAYER_PLAY;
        ps.SortingOrder = SceneKit.ORDER_GUY + 5;
        ps.SetSeed(0x4E1B);
        rig.Sparks = ps;
        QualityBuilder.Adapt(ps);

        var animator = o.AddComponent<Animator>();
        animator.Controller = s_controller.Value;
        rig.Animator = animator;

        var guy = o.AddComponent<Guy>();
        guy._type = BlockElementType.Guy;
        guy._size = 1;
        guy._standalone = standalone;
        // Only the shirt is listed for colouring, so skin, legs and props keep their painted
        // colours.
        guy._spritesWithColor = [rig.Shirt];
        guy._particles = ps;
        guy._defaultMaterial = Material.Default;
        guy._yell = Voice(o, NibSounds.Yell, 0.7f);
        guy._rage = null;
        return o;
    }

    /// <summary>
    /// Adds a sprite under the posed node; order stacks the parts from the legs at 0 to the prop at
    /// 4, with the sparks above them at 5.
    /// </summary>
    private static SpriteRenderer Part(SceneObject pose, string name, string sprite, int order) =>
        SceneKit.Picture(SceneKit.Node(name, pose.Transform), sprite, SceneKit.ORDER_GUY + order);

    private static AudioSource Voice(SceneObject o, AudioClip clip, float volume)
    {
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Output = MixerGroup.Fx;
        return s;
    }

    // ---- poses ------------------------------------------------------------------------------------

    /// <summary>The parts' pictures, looked up once: a pose only swaps references.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Indexed by leg frame, so a pose may pass 0 up to LEG_FRAMES - 1.
        /// </summary>
        public readonly Sprite[] Legs = Enumerable.Range(0, NibArt.LEG_FRAMES).Select(f => ArtBook.Get(NibArt.Legs(f))).ToArray();
        /// <summary>
        /// Pose indexes this and the next two arrays by the enum's numeric value. That works only
        /// while the values of Arms and Face run from 0 without gaps, so keep them so when adding a
        /// member.
        /// </summary>
        public readonly Sprite[] Shirts = Enum.GetValues<Arms>().Select(a => ArtBook.Get(NibArt.Shirt(a))).ToArray();
        public readonly Sprite[] Hands = Enum.GetValues<Arms>().Select(a => ArtBook.Get(NibArt.Hands(a))).ToArray();
        public readonly Sprite[] Heads = Enum.GetValues<Face>().Select(f => ArtBook.Get(NibArt.Head(f))).ToArray();
        public readonly Sprite Cigarette = ArtBook.Get(NibArt.CIGARETTE);
        public readonly Sprite Paper = ArtBook.Get(NibArt.PAPER);
    }

    /// <summary>
    /// Looked up at the first pose and not when the class loads, then shared by the nibs.
    /// </summary>
    private static readonly Lazy<Parts> s_parts = new(() => new Parts());

    private enum Prop { None, Cigarette, Paper }

    /// <summary>
    /// Sets the whole pose on each call. Arguments left out return to their defaults, so no tilt,
    /// bob, mirroring or prop is carried over from the clip before; colours are not touched.
    /// </summary>
    private static void Pose(SceneObject o, int legs, Arms arms, Face face, Prop prop = Prop.None, float bob = 0f, float tilt = 0f, float shake = 0f, float mirror = 1f)
    {
        var rig = o.GetComponent<Rig>();
        if (rig == null) return;
        var parts = s_parts.Value;
        rig.Legs.Sprite = parts.Legs[legs];
        rig.Shirt.Sprite = parts.Shirts[(int)arms];
        rig.Hands.Sprite = parts.Hands[(int)arms];
        rig.Head.Sprite = parts.Heads[(int)face];
        rig.Prop.Enabled = prop != Prop.None;
        // The sprite is swapped only when a prop shows, as a disabled renderer's picture doesn't
        // matter.
        if (prop != Prop.None) rig.Prop.Sprite = prop == Prop.Paper ? parts.Paper : parts.Cigarette;
        rig.Body.LocalPosition = new Vector3(shake, bob, 0f);
        rig.Body.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        rig.Body.LocalScale = new Vector3(mirror, 1f, 1f);
    }

    /// <summary>A puff of sparks every <paramref name="period"/> seconds of the clip.</summary>
    private static void Sparks(SceneObject o, float t, float period, int count)
    {
        var rig = o.GetComponent<Rig>();
        if (rig == null) return;
        // Numbers the periods from 0: with a period of 0.55, t = 0.6 gives 1. Sparks are emitted
        // only when the number changes, so the frame rate doesn't alter their count, and the
        // return to 0 when the clip loops sets off a new puff.
        var n = (int)(t / period);
        if (n == rig.LastBurst) return;
        rig.LastBurst = n;
        rig.Sparks.Emit(count);
    }

    /// <summary>
    /// True through the even periods and false through the odd ones: with 0.2, true from 0 to 0.2
    /// and false from 0.2 to 0.4. The clips use it to flip between two pictures.
    /// </summary>
    private static bool Every(float t, float period) => (int)(t / period) % 2 == 0;

    /// <summary>
    /// A sine from -1 to 1 that completes one cycle per period, starting at 0.
    /// </summary>
    private static float Wave(float t, float period) => MathF.Sin(MathF.PI * 2f * t / period);

    private static AnimationClip Clip(float seconds, bool loop, Action<SceneObject, float> sample) => new(seconds, loop, sample);

    /// <summary>The clips by pose number, each as long as the activity that shows it.</summary>
    internal static readonly (int State, string Name, AnimationClip Clip)[] Clips =
    [
        (0, "Idle", Clip(2.4f, true, static (o, t) => Pose(o, NibArt.LEGS_STAND, t % 2.4f < 1.6f ? Arms.Down : Arms.Hips, t is > 1.1f and < 1.22f ? Face.Blink : Face.Calm, bob: 0.006f * Wave(t, 1.2f)))),
        (1, "Death", Clip(Guy.REMOVE_AFTER, false, static (o, t) =>
        {
            // Progress of the toppling, 0 to 1 over the first 0.35 s and then held: at 0.175 s it
            // is 0.5, a tilt of -42.5 degrees.
            var k = Math.Clamp(t / 0.35f, 0f, 1f);
            Pose(o, NibArt.LEGS_STRIDE, Arms.Flail, Face.Dead, tilt: -85f * k, bob: -0.12f * k);
            if (o.GetComponent<Rig>() is { } rig)
            {
                // Opaque until 0.6 s, then fading to nothing at 1 s; at 0.8 s the alpha is 0.5.
                var a = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
                rig.Legs.Color = rig.Legs.Color.WithAlpha(a);
                rig.Hands.Color = rig.Hands.Color.WithAlpha(a);
                rig.Head.Color = rig.Head.Color.WithAlpha(a);
                // Only the alpha changes, so the shirt keeps the nib's own colour while it fades.
                rig.Shirt.Color = rig.Shirt.Color.WithAlpha(a);
            }
        })),
        (2, "Falling", Clip(0.5f, true, static (o, t) => Pose(o, Every(t, 0.125f) ? NibArt.LEGS_STRIDE : NibArt.LEGS_PASS, Every(t, 0.125f) ? Arms.Flail : Arms.Up, Face.Yell, tilt: 720f * t))),
        (3, "Smoking", Clip(2.5f, true, static (o, t) =>
        {
            var puff = t is > 0.4f and < 1.3f;
            Pose(o, NibArt.LEGS_STAND, puff ? Arms.Smoke : Arms.Down, puff ? Face.Blink : Face.Calm, puff ? Prop.Cigarette : Prop.None);
        })),
        (4, "Rage stomp", Clip(4.43333f, true, static (o, t) =>
        {
            // Legs and arms flip at different intervals, 0.2 and 0.25 s, so their combination
            // repeats only after 2 s and the stomping looks less mechanical.
            Pose(o, Every(t, 0.2f) ? NibArt.LEGS_STAND : NibArt.LEGS_STRIDE, Every(t, 0.25f) ? Arms.Up : Arms.Fist, Face.Angry, bob: Every(t, 0.2f) ? 0f : 0.025f, shake: 0.012f * Wave(t, 0.1f));
            Sparks(o, t, 0.55f, 4);
        })),
        (5, "Rage jump", Clip(1.9f, true, static (o, t) =>
        {
            // The absolute value turns each sine cycle into two hops of 0.475 s, so the 1.9 s clip
            // holds four whole hops and loops on the ground. The sparks use the same 0.475 s and
            // puff as each hop begins.
            Pose(o, NibArt.LEGS_PASS, Arms.Up, Face.Angry, bob: 0.09f * MathF.Abs(Wave(t, 0.95f)));
            Sparks(o, t, 0.475f, 3);
        })),
        (6, "Reading", Clip(4.433f, true, static (o, t) =>
            Pose(o, NibArt.LEGS_STAND, Arms.Read, t is > 3.2f and < 3.3f ? Face.Blink : Face.Calm, Prop.Paper, tilt: t is > 2.1f and < 2.4f ? 4f : 0f))),
        (7, "Walking", Clip(1f, true, static (o, t) =>
        {
            // The pace follows the walk's speed: a stride cycle per fifth of a unit walked.
            var speed = o.GetComponent<Rig>() is { } rig ? rig.Animator.GetFloat(Guy.SPEED_X) : 0.6f;
            // Rounded to whole cycles so that the one-second clip ends where it began and loops
            // without a jerk; a speed of 0.6 gives 3 cycles. The minimum of 1 keeps the legs
            // moving at very low speeds.
            var cycles = MathF.Max(1f, MathF.Round(speed * 5f));
            // Position within the current cycle, 0 to 1: at t = 0.5 with 3 cycles, 1.5 leaves 0.5,
            // the start of the second stride.
            var phase = t * cycles % 1f;
            var legs = phase < 0.25f ? NibArt.LEGS_STRIDE : phase < 0.5f ? NibArt.LEGS_PASS : phase < 0.75f ? NibArt.LEGS_STRIDE : NibArt.LEGS_STAND;
            // The body is raised in the first and third quarters, the same ones that show the
            // stride picture.
            Pose(o, legs, Arms.Down, Face.Calm, bob: phase % 0.5f < 0.25f ? 0.012f : 0f);
        })),
        (8, "Looking", Clip(2f, true, static (o, t) => Pose(o, NibArt.LEGS_STAND, Arms.Look, Face.Calm, mirror: t < 1f ? 1f : -1f, tilt: 3f * Wave(t, 2f)))),
        (9, "Rage fist", Clip(1.66f, true, static (o, t) =>
        {
            Pose(o, NibArt.LEGS_STRIDE, Every(t, 0.1f) ? Arms.Fist : Arms.Up, Face.Angry, shake: 0.01f * Wave(t, 0.2f));
            // Half the clip's length, so two puffs per loop.
            Sparks(o, t, 0.83f, 3);
        })),
        (10, "Shy sway", Clip(3.1666665f, true, static (o, t) => Pose(o, NibArt.LEGS_PASS, Arms.Shy, Face.Blush, tilt: 6f * Wave(t, 1.58f)))),
        (11, "Shy hide", Clip(1.6833333f, true, static (o, t) => Pose(o, NibArt.LEGS_PASS, Arms.Face, Face.Blush, bob: -0.01f))),
    ];

    /// <summary>
    /// Makes one state per clip, with number 0 as the default, and one transition into each.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController()
            .Param(Guy.STATE, ParamKind.Int)
            .Param(Guy.SPEED_X, ParamKind.Float)
            .Param(Guy.SPEED_Y, ParamKind.Float);
        foreach (var (state, name, clip) in Clips) c.State(name, clip, isDefault: state == 0);
        foreach (var (state, name, _) in Clips)
        {
            // Each condition captures its own number; a variable shared by the conditions would
            // leave them comparing against the last state.
            var s = state;
            // No source state is named, so the value of Guy.STATE alone decides which pose comes
            // next, whatever is playing.
            c.Transition(null, name, a => a.GetInteger(Guy.STATE) == s);
        }

        return c;
    }
}
