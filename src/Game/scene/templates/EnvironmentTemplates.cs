/*
 * Holds the recipes for the scenery that EnvironmentBuilder hands to the spawner. Each Template
 * wraps a build method that assembles pictures into a scene object and gives the object's
 * component the parts it is to change. Animator controllers are made once and shared: one for the
 * propellers and one per kind of bird. Backdrop and Foreground are different, as they make a new
 * template on each call from the arguments given.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>The scenery's templates: clouds, balloons, the paraglider, the plane, trees, bushes, flocks and birds, and the backdrops.</summary>
internal static class EnvironmentTemplates
{
    /// <summary>Scale of a cloud's puffs under the cloud, so a cloud of scale 5 to 6 spans a few blocks.</summary>
    public const float PUFF_HOLDER_SCALE = 0.13f;

    /// <summary>Puffs on each side of a cloud.</summary>
    public const int PUFFS_PER_SIDE = 4;

    public static readonly Template Cloud = new("Cloud", BuildCloud);
    public static readonly Template Balloon = new("Ballon", BuildBalloon);
    public static readonly Template Paraglider = new("Paraglider", BuildParaglider);
    /// <summary>
    /// Static fields are set in the order they are written, and s_propeller comes further down.
    /// BuildPlane must therefore not run until this class has finished initialising, or the
    /// animator would get a null controller. The same goes for the birds and s_birdControllers.
    /// </summary>
    public static readonly Template Plane = new("Plane", BuildPlane);
    public static readonly Template Tree = new("BigTree", BuildTree);
    public static readonly Template Bush = new("Bush", BuildBush);
    public static readonly Template Birds = new("BirdsGroup", BuildBirds);
    /// <summary>
    /// Kinds count from 1 and the array from 0, so kind k is at index k - 1. Here k is a parameter,
    /// new for each element, so the inner lambda can capture it without a copy.
    /// </summary>
    public static readonly Template[] BirdKinds = Enumerable.Range(1, SceneryArt.BIRD_KINDS).Select(k => new Template("Bird " + k, () => BuildBird(k))).ToArray();

    /// <summary>Greens of the bushes, and one in flower.</summary>
    public static readonly Color[] BushColors =
        [ArtKit.Hex(0x6FC46B), ArtKit.Hex(0x58B36A), ArtKit.Hex(0x8BD17C), ArtKit.Hex(0x4EA36A), ArtKit.Hex(0xE9A3C9)];

    private static SceneObject BuildCloud()
    {
        var o = SceneObject.Create("Cloud");
        var holder = SceneKit.Node("Puffs", o.Transform);
        // Multiplies with the cloud's own scale: a cloud of scale 5 draws its puffs at 0.65, one
        // of scale 6 at 0.78.
        holder.Transform.LocalScale = new Vector3(PUFF_HOLDER_SCALE, PUFF_HOLDER_SCALE, 1f);
        // Sorting orders count down from the given one: the right side takes 10 to 7 and the left
        // 5 to 2. The two ranges stay apart up to five puffs a side; a sixth on the right would
        // share order 5 with the first on the left.
        Transform[] Side(string name, int order) => Enumerable.Range(0, PUFFS_PER_SIDE).Select(i =>
        {
            var p = SceneKit.Picture(name + " " + i, holder.Transform, SceneryArt.PUFF, 0f, 0f, order - i, SceneKit.LAYER_BACK);
            // Puffs start hidden and stacked on the holder's origin; the Cloud component receives
            // their transforms, not a finished layout.
            p.Object.SetActive(false);
            return p.Transform;
        }).ToArray();
        var c = o.AddComponent<Cloud>();
        c._childrenRight = Side("Right", 10);
        c._childrenLeft = Side("Left", 5);
        return o;
    }

    private static SceneObject BuildBalloon()
    {
        var o = SceneObject.Create("Ballon");
        var envelope = SceneKit.Picture("Envelope", o.Transform, SceneryArt.BALLOON, 0f, 0f, 1, SceneKit.LAYER_BACK);
        SceneKit.Picture("Stripes", o.Transform, SceneryArt.BALLOON_STRIPES, 0f, 0f, 2, SceneKit.LAYER_BACK);
        SceneKit.Picture("Basket", o.Transform, SceneryArt.BALLOON_BASKET, 0f, -1.4f, 0, SceneKit.LAYER_BACK);
        // Only the envelope is listed for colouring; the stripes and the basket are left out of
        // the list.
        o.AddComponent<Ballon>()._coloredSprites = [envelope];
        return o;
    }

    private static SceneObject BuildParaglider()
    {
        var o = SceneObject.Create("Paraglider");
        var wing = SceneKit.Picture("Wing", o.Transform, SceneryArt.WING, 0f, 0f, 1, SceneKit.LAYER_BACK);
        SceneKit.Picture("Pilot", o.Transform, SceneryArt.PILOT, 0f, 0.05f, 0, SceneKit.LAYER_BACK);
        o.AddComponent<Paraglider>()._coloredSprites = [wing];
        return o;
    }

    /// <summary>
    /// Fakes the spin by squeezing the blade's height: full at t = 0, 0.1 at t = 0.06, full again
    /// at 0.12, so the end of the clip meets its start without a jump. The 0.1 added at the end
    /// keeps the blade from vanishing edge-on. The lambda holds no state, so planes can share the
    /// controller.
    /// </summary>
    private static readonly AnimatorController s_propeller = new AnimatorController().State("Spin", new AnimationClip(0.12f, true, static (o, t) =>
        o.Transform.LocalScale = new Vector3(1f, MathF.Abs(MathF.Cos(MathF.PI * t / 0.12f)) * 0.9f + 0.1f, 1f)), isDefault: true);

    private static SceneObject BuildPlane()
    {
        var o = SceneObject.Create("Plane");
        SceneKit.Picture("Body", o.Transform, SceneryArt.PLANE, 0f, 0f, 2, SceneKit.LAYER_BACK);
        var prop = SceneKit.Picture("Propeller", o.Transform, SceneryArt.PROPELLER, -1.78f, -0.05f, 3, SceneKit.LAYER_BACK);
        prop.Object.AddComponent<Animator>().Controller = s_propeller;
        SceneKit.Picture("Tow", o.Transform, SceneryArt.TOW, 2.6f, 0.1f, 0, SceneKit.LAYER_BACK);
        var banner = SceneKit.Picture("Banner", o.Transform, SceneryArt.BANNER, 6.45f, 0.1f, 1, SceneKit.LAYER_BACK);
        // The name is written in full because System.Numerics has a Plane too, and the short one
        // would be ambiguous.
        o.AddComponent<Vantora.GameLogic.Plane>()._text = banner;
        return o;
    }

    private static SceneObject BuildTree()
    {
        var o = SceneObject.Create("BigTree");
        var r = SceneKit.Picture(o, SceneryArt.Tree(1), 0, SceneKit.LAYER_BACK);
        var t = o.AddComponent<BigTree>();
        t._renderer = r;
        t._sprites = Enumerable.Range(1, SceneryArt.TREE_KINDS).Select(k => ArtBook.Get(SceneryArt.Tree(k))).ToArray();
        return o;
    }

    private static SceneObject BuildBush()
    {
        var o = SceneObject.Create("Bush");
        var r = SceneKit.Picture(o, SceneryArt.BUSH, -1, SceneKit.LAYER_BACK);
        var b = o.AddComponent<Vantora.GameLogic.Bush>();
        b._spriteRenderer = r;
        b._colors = BushColors;
        return o;
    }

    /// <summary>
    /// The group draws nothing itself. It only carries the component with the bird templates, one
    /// per kind.
    /// </summary>
    private static SceneObject BuildBirds()
    {
        var o = SceneObject.Create("BirdsGroup");
        o.AddComponent<BirdsGroup>()._birds = BirdKinds;
        return o;
    }

    private static readonly AnimatorController[] s_birdControllers = Enumerable.Range(1, SceneryArt.BIRD_KINDS).Select(BirdController).ToArray();

    /// <summary>
    /// The lambdas keep the sprites they load in captured variables, so birds of one kind share a
    /// single set. Only names are worked out here; ArtBook is first asked when a clip plays, which
    /// keeps art loading out of the class's static initialisation.
    /// </summary>
    private static AnimatorController BirdController(int kind)
    {
        var frames = Enumerable.Range(0, SceneryArt.BIRD_FRAMES).Select(f => SceneryArt.Bird(kind, f)).ToArray();
        var dead = SceneryArt.DeadBird(kind);
        Sprite? cached = null;
        Sprite[]? flap = null;
        return new AnimatorController()
            .Param("Dead", ParamKind.Trigger)
            .State("Fly", new AnimationClip(0.36f, true, (o, t) =>
            {
                flap ??= frames.Select(ArtBook.Get).ToArray();
                // Up, level, down, level.
                var i = (int)(t / 0.09f) % 4;
                // Four phases of 0.09 s fill the 0.36 s clip, but only three frames are used, as
                // phase 3 shows frame 1 again. At t = 0.30 the phase is 3, so flap[1] is drawn.
                // BIRD_FRAMES must be at least 3.
                o.GetComponent<SpriteRenderer>()!.Sprite = flap[i == 3 ? 1 : i];
            }), isDefault: true)
            .State("Dead", new AnimationClip(0.6f, true, (o, t) =>
            {
                cached ??= ArtBook.Get(dead);
                o.GetComponent<SpriteRenderer>()!.Sprite = cached;
                // Over the 0.6 s clip this adds up to -360 degrees, one whole turn, so a repeat
                // carries on smoothly.
                o.Transform.LocalEulerAngles = new Vector3(0f, 0f, -600f * t);
            }))
            .Transition(null, "Dead", a => a.GetTrigger("Dead"));
    }

    private static SceneObject BuildBird(int kind)
    {
        var o = SceneObject.Create("Bird");
        // EnvironmentBuilder.Build switches off collisions within this layer, so birds do not meet
        // each other or anything else on it.
        o.Layer = EnvironmentBuilder.SCENERY_LAYER;
        SceneKit.Picture(o, SceneryArt.Bird(kind, 0), 0, SceneKit.LAYER_PLAY);
        var body = o.AddComponent<RigidBody>();
        // Without gravity on the body, a bird does not sink while it flies.
        body.GravityScale = 0f;
        body.Mass = 0.2f;
        var c = o.AddComponent<CircleCollider>();
        // As a trigger the collider reports overlaps but does not push what it touches.
        c.IsTrigger = true;
        c.Radius = 0.25f;
        var animator = o.AddComponent<Animator>();
        // Expects a kind from 1 to BIRD_KINDS; 0 would index -1 and throw.
        animator.Controller = s_birdControllers[kind - 1];
        var b = o.AddComponent<Bird>();
        b._animator = animator;
        return o;
    }

    /// <summary>A backdrop: one wide picture at its holder.</summary>
    public static Template Backdrop(string sprite, int order) => new("Backdrop " + sprite, () =>
    {
        var o = SceneObject.Create("Backdrop");
        SceneKit.Picture(o, sprite, order, SceneKit.LAYER_BACK);
        return o;
    });

    /// <summary>A foreground strip with a few nibs standing on the grass in front of the towers.</summary>
    public static Template Foreground(int variant, float[] nibsAt) => new("Foreground " + variant, () =>
    {
        var o = SceneObject.Create("Foreground");
        SceneKit.Picture("Strip", o.Transform, BackgroundArt.Front(variant), 0f, 0f, 40, SceneKit.LAYER_FRONT);
        o.AddComponent<Ground>();
        foreach (var x in nibsAt)
        {
            // The nib is made as a child of the strip, so the position set next is relative to the
            // strip and moves along with it. An empty nibsAt leaves a strip without nibs.
            var nib = Scene.Instantiate(NibTemplate.Standalone, parent: o.Transform);
            nib.Transform.LocalPosition = new Vector3(x, -0.05f, 0f);
        }

        return o;
    });
}
