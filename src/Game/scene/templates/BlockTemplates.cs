/*
 * Builds the templates for level blocks, their totems and the malus crate, in local and online
 * variants. Register creates and registers them; each holds a builder that ends in BuildStandard,
 * BuildTotem or BuildMalus. All three start from Body, which assembles the shared parts and hands
 * back the object, its controller and the look node, then add a generator and link it to the
 * controller. Register has to run before the accessors return anything but null.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The blocks: a storey of a little building for each level 1 to 6 (more ornate as the tower climbs),
/// the totem that replaces a block of each level, and the malus crate with its four symbols.
/// </summary>
internal static class BlockTemplates
{
    /// <summary>
    /// World size of every block; collider size, controller size, squash height and the offsets of
    /// roof, scaffold and seat mark derive from it.
    /// </summary>
    public const float WIDTH = 3.6f, HEIGHT = 2.4f;

    /// <summary>
    /// Indexed by level - 1, so level 1 is slot 0 and level 6 is slot 5; level 0 or 7 throws in the
    /// accessors.
    /// </summary>
    private static readonly Template[] s_levels = new Template[6];
    private static readonly Template[] s_totems = new Template[6];
    private static readonly Template[] s_onlineLevels = new Template[6];
    /// <summary>
    /// Has no accessor here: an online totem is reached through the _totem of its online block, or
    /// by its registered name.
    /// </summary>
    private static readonly Template[] s_onlineTotems = new Template[6];

    /// <summary>The block of a level, 1 to 6.</summary>
    public static Template Level(int level) => s_levels[level - 1];

    /// <summary>The totem of a level, 1 to 6.</summary>
    public static Template Totem(int level) => s_totems[level - 1];

    /// <summary>The block of a level, 1 to 6, in an online round (its controller talks to the other screen).</summary>
    public static Template OnlineLevel(int level) => s_onlineLevels[level - 1];

    /// <summary>The malus crate.</summary>
    public static Template Malus { get; private set; } = null!;

    public static void Register()
    {
        for (var level = 1; level <= 6; level++)
        {
            // A copy per pass, because the builders capture the variable rather than its value;
            // capturing the loop counter would leave them all with 7 once the loop ends.
            var l = level;
            // The totem is stored before the block of the same level, since BuildStandard reads
            // this slot and must not find it null whenever its builder runs.
            s_totems[l - 1] = new Template("Totem " + l, () => BuildTotem(l));
            s_levels[l - 1] = new Template("Block " + l, () => BuildStandard(l));
            Templates.Register(s_totems[l - 1]);
            Templates.Register(s_levels[l - 1]);
            s_onlineTotems[l - 1] = new Template("Online Totem " + l, () => BuildTotem(l, online: true));
            s_onlineLevels[l - 1] = new Template("Online Block " + l, () => BuildStandard(l, online: true));
            Templates.Register(s_onlineTotems[l - 1]);
            Templates.Register(s_onlineLevels[l - 1]);
        }

        Malus = new Template("Malus Block", BuildMalus);
        Templates.Register(Malus);
    }

    /// <summary>
    /// The online variant differs in its controller type and in the totem it links to; the object
    /// keeps the name "Block 3" though its template is "Online Block 3".
    /// </summary>
    private static SceneObject BuildStandard(int level, bool online = false)
    {
        var (o, ctrl, look) = Body("Block " + level, FacadeArt.BodyName(level), online);
        ctrl._totem = online ? s_onlineTotems[level - 1] : s_totems[level - 1];

        var inner = SceneKit.Node("Inner", look);
        var roof = SceneKit.Node("Roof", look, 0f, HEIGHT * 0.25f);
        // Half the height, 1.2, puts the scaffold's origin at the top edge of the block; the roof
        // node sits at 0.6.
        var scaffold = SceneKit.Node("Scaffold", look, 0f, HEIGHT * 0.5f);
        SceneKit.Picture("Poles", scaffold.Transform, MarkerArt.SCAFFOLD, 1.0f, -2.4f, SceneKit.ORDER_SCAFFOLD);
        var panel = SceneKit.Node("Panel", scaffold.Transform, 1.0f, -0.3f);
        SceneKit.Picture(panel, MarkerArt.PANEL, SceneKit.ORDER_SCAFFOLD + 1);
        scaffold.SetActive(false);

        var g = o.AddComponent<StandardBlockGenerator>();
        g._sizeX = 3;
        g._sizeY = 2;
        g._inner = inner.Transform;
        g._roof = roof.Transform;
        g._patternLevel = level;
        g._scaffold = scaffold;
        g._panel = panel;
        // The first style in All is skipped and the base style goes in front with an empty sprite
        // list, so index 0 is a theme without replacement sprites.
        g._sprites = FacadeStyle.All.Skip(1).Select(Theme).Prepend(new StandardBlockGenerator.Theme(FacadeStyle.Base.Key, [])).ToArray();
        ctrl._generator = g;
        return o;
    }

    private static StandardBlockGenerator.Theme Theme(FacadeStyle style)
    {
        // Eight names in a fixed order: bodies of levels 1 to 6 at 0 to 5, window at 6, balcony at
        // 7.
        var names = Enumerable.Range(1, 6).Select(FacadeArt.BodyName).Append(ElementArt.WINDOW).Append(ElementArt.BALCONY);
        return new StandardBlockGenerator.Theme(style.Key, names.Select(n => ArtBook.Get(style.Themed(n))).ToArray());
    }

    /// <summary>
    /// Reuses the malus generator with the two eyes as its symbols; _isTotem is what marks the
    /// controller as a totem's.
    /// </summary>
    private static SceneObject BuildTotem(int level, bool online = false)
    {
        var (o, ctrl, look) = Body("Totem " + level, FacadeArt.TotemName(level), online);
        ctrl._isTotem = true;
        var g = o.AddComponent<MalusBlockGenerator>();
        g._symbols =
        [
            SceneKit.Picture("Eye Left", look, SymbolArt.EYE, -0.62f, 0.2f, SceneKit.ORDER_ELEMENT),
            SceneKit.Picture("Eye Right", look, SymbolArt.EYE, 0.62f, 0.2f, SceneKit.ORDER_ELEMENT),
        ];
        ctrl._generator = g;
        return o;
    }

    private static SceneObject BuildMalus()
    {
        var (o, ctrl, look) = Body("Malus Block", FacadeArt.MALUS);
        var g = o.AddComponent<MalusBlockGenerator>();
        string[] symbols = [SymbolArt.BOMB, SymbolArt.WIND, SymbolArt.SWAP, SymbolArt.TOTEM];
        // Four symbols in a row at x = -1.24, -0.415, 0.41 and 1.235, which keeps their centres
        // inside the half width of 1.8.
        g._symbols = symbols.Select((s, i) => SceneKit.Picture("Symbol " + (i + 1), look, s, -1.24f + i * 0.825f, 0f, SceneKit.ORDER_ELEMENT)).ToArray();
        ctrl._generator = g;
        return o;
    }

    /// <summary>
    /// What every block carries: the body and its colliders, the centre, effects and sounds, and its look (the picture
    /// and everything drawn on it), a node of its own so that a landing can squash it without touching the body.
    /// </summary>
    private static (SceneObject, BlockCtrl, Transform) Body(string name, string sprite, bool online = false)
    {
        var o = SceneObject.Create(name);
        o.Tag = Tags.BLOCK;
        var look = SceneKit.Node("Look", o.Transform);
        SceneKit.Picture(look, sprite, SceneKit.ORDER_BODY);
        var squash = look.AddComponent<LandingSquash>();
        squash.HalfHeight = HEIGHT * 0.5f;
        squash.Enabled = false;

        BlockPhysics.AddBlockBody(o, new Vector2(WIDTH, HEIGHT));
        BlockPhysics.AddBlockSensor(o, new Vector2(WIDTH, HEIGHT));

        var center = SceneKit.Node("Center", o.Transform);
        // Both branches are held as BlockCtrl, so the wiring below serves local and online blocks
        // alike.
        var ctrl = online ? o.AddComponent<BlockOnlineCtrl>() : o.AddComponent<BlockCtrl>();
        ctrl._blockHeight = HEIGHT;
        ctrl._blockWidth = WIDTH;
        ctrl._center = center.Transform;
        ctrl._fxDrop = FxBuilder.DropDust(o.Transform);
        ctrl._fxPerfect = FxBuilder.PerfectSparkle(o.Transform);
        LandingAnswer.Add(ctrl._fxDrop, squash, null);
        ctrl._fxSpit = FxBuilder.Spit(o.Transform);
        ctrl._fxExplosion = FxBuilder.Explosion(o.Transform);
        ctrl._fxSwap = FxBuilder.Swap(o.Transform);
        ctrl._perfectClip = SceneKit.Sound(o, SoundBank.CHIME, 0.8f);
        ctrl._joyClip = SceneKit.Sound(o, SoundBank.TICK, 0.5f);
        ctrl._blockPlacedClip = SceneKit.Sound(o, SoundBank.THUD, 0.9f);
        ctrl._blockTotemizedClip = SceneKit.Sound(o, SoundBank.WOOSH, 0.7f);
        ctrl._blockSwappedClip = SceneKit.Sound(o, SoundBank.WOOSH, 0.7f);
        ctrl._soundExplosion = SceneKit.Sound(SceneKit.Node("Explosion Sound", o.Transform), SoundBank.EXPLOSION, 0.9f);
        // Comes after the sounds because it passes _perfectClip, which must be assigned by then;
        // the drop effect above passes no clip.
        LandingAnswer.Add(ctrl._fxPerfect, squash, ctrl._perfectClip);

        // The owner's seat mark in the storey's lower left corner, over the facade and everything on it.
        var mark = SceneKit.Node("Seat Mark", look.Transform, -WIDTH * 0.5f + 0.48f, -HEIGHT * 0.5f + 0.46f);
        var markPicture = mark.AddComponent<SpriteRenderer>();
        markPicture.SortingOrder = SceneKit.ORDER_SEAT_MARK;
        markPicture.SortingLayer = SceneKit.LAYER_PLAY;
        mark.SetActive(false);
        // The badge sits on the look, not on the mark, which starts inactive.
        var badge = look.AddComponent<SeatMarkBadge>();
        badge.Block = ctrl;
        badge.Mark = markPicture;
        return (o, ctrl, look.Transform);
    }
}
