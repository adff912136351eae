using System.Numerics;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>Short hands for the builders: a child with a picture, a sound, a plain node.</summary>
internal static class SceneKit
{
    /// <summary>Sorting orders inside a block, back to front.</summary>
    public const int ORDER_BODY = 0, ORDER_PATTERN = 1, ORDER_STONE = 2, ORDER_ELEMENT = 3, ORDER_FLOWERS = 4, ORDER_GUY = 5, ORDER_SCAFFOLD = 6, ORDER_SEAT_MARK = 8;

    /// <summary>Sorting layers: scenery behind the play, the play, markers in front.</summary>
    public const int LAYER_BACK = -2, LAYER_CRANE = -1, LAYER_PLAY = 0, LAYER_FRONT = 1;

    public static SceneObject Node(string name, Transform? parent, float x = 0f, float y = 0f, float z = 0f)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        return o;
    }

    public static SpriteRenderer Picture(SceneObject o, string sprite, int order = 0, int layer = LAYER_PLAY)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = ArtBook.Get(sprite);
        r.SortingOrder = order;
        r.SortingLayer = layer;
        return r;
    }

    public static SpriteRenderer Picture(string name, Transform? parent, string sprite, float x, float y, int order = 0, int layer = LAYER_PLAY, float z = 0f) =>
        Picture(Node(name, parent, x, y, z), sprite, order, layer);

    public static AudioSource Sound(SceneObject o, string clip, float volume = 1f, bool loop = false)
    {
        var s = o.AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(clip);
        s.Volume = volume;
        s.Loop = loop;
        s.Output = MixerGroup.Fx;
        return s;
    }
}
