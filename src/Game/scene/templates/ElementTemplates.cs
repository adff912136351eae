/*
 * Builds the pieces that dress a block's facade and ties them to named pools. DefinePools pairs
 * each pool name with a Template, most of them wrapping one of the private build methods below. A
 * build method makes a scene object, gives it a starting picture, then adds the game-logic
 * component and hands over the renderer, sprites or child nodes that component works on. Flowers
 * start switched off, so a fresh window or balcony is bare.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The facade elements the block generator takes from the pools: one template per pool, each element
/// drawing its own variation from the facade's seeded sequence.
/// </summary>
internal static class ElementTemplates
{
    /// <summary>The material a nib behind a window's glass is drawn with.</summary>
    public static readonly Material GuyInWindow = NibTemplate.InWindow;

    /// <summary>Defines the pools "Patterns 1" … "Patterns 6", "Stones", "Windows", "Balconies" and "Guys".</summary>
    public static void DefinePools()
    {
        for (var level = 1; level <= 6; level++)
        {
            // A for loop has one variable for all its passes, so a lambda capturing level itself
            // would see 7 once the loop is over. The copy gives each template its own number.
            var l = level;
            ObjectPools.Define("Patterns " + l, new Template("Pattern " + l, () => BuildPattern(l)));
        }

        ObjectPools.Define("Stones", new Template("Stone", BuildStone));
        ObjectPools.Define("Windows", new Template("Window", BuildWindow));
        ObjectPools.Define("Balconies", new Template("Balcony", BuildBalcony));
        ObjectPools.Define("Guys", NibTemplate.Template);
    }

    private static SceneObject BuildPattern(int level)
    {
        var o = SceneObject.Create("Pattern");
        var r = SceneKit.Picture(o, PatternArt.Name(level, 1), SceneKit.ORDER_PATTERN);
        var p = o.AddComponent<Pattern>();
        p._type = BlockElementType.Pattern;
        p._spriteRenderer = r;
        // Variants count from 1, so variant v sits at index v - 1. The renderer already shows
        // variant 1, which is index 0 here.
        p._sprites = Enumerable.Range(1, PatternArt.VARIANTS).Select(v => ArtBook.Get(PatternArt.Name(level, v))).ToArray();
        return o;
    }

    private static SceneObject BuildStone()
    {
        var o = SceneObject.Create("Stone");
        var r = SceneKit.Picture(o, ElementArt.StoneName(1), SceneKit.ORDER_STONE);
        var s = o.AddComponent<Stone>();
        s._type = BlockElementType.Stone;
        s._spriteRenderer = r;
        s._sprites = Enumerable.Range(1, ElementArt.STONE_COUNT).Select(i => ArtBook.Get(ElementArt.StoneName(i))).ToArray();
        return o;
    }

    private static SceneObject BuildWindow()
    {
        var o = SceneObject.Create("Window");
        SceneKit.Picture(o, ElementArt.WINDOW, SceneKit.ORDER_ELEMENT);
        var flowers = SceneKit.Node("Flowers", o.Transform, 0f, -0.42f);
        SceneKit.Picture(flowers, ElementArt.FLOWER_BOX, SceneKit.ORDER_FLOWERS);
        flowers.SetActive(false);
        var w = o.AddComponent<Window>();
        w._type = BlockElementType.Window;
        w._size = 1;
        w._flowers = flowers;
        w._guyMaterial = GuyInWindow;
        return o;
    }

    private static SceneObject BuildBalcony()
    {
        var o = SceneObject.Create("Balcony");
        SceneKit.Picture(o, ElementArt.BALCONY, SceneKit.ORDER_ELEMENT);
        var pots = new List<Transform>();
        // Three pots, evenly spaced around the balcony's middle. Each is a node of its own, so
        // they can be shown one by one, and _flowers keeps them in this left-to-right order.
        foreach (var x in new[] { -0.36f, 0f, 0.36f })
        {
            var pot = SceneKit.Node("Flower", o.Transform, x, -0.06f);
            SceneKit.Picture(pot, ElementArt.FLOWER_POT, SceneKit.ORDER_FLOWERS);
            pot.SetActive(false);
            pots.Add(pot.Transform);
        }

        var b = o.AddComponent<Balcony>();
        b._type = BlockElementType.Balcony;
        b._size = 1;
        b._flowers = pots.ToArray();
        return o;
    }
}
