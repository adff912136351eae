/*
 * Draws a small figure, the nib, as separate layers and registers each with ArtBook under a text
 * key. Bake is the way in: it walks the leg frames and the enum values, calls an image method for
 * each and adds the result, so the keys have pictures behind them only after Bake has run. The
 * layers share one canvas size, pivot and scale, which is what makes them line up when placed at
 * the same point. HandsAt ties the shirt and hand layers together by giving both the same hand
 * positions.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The nib, in parts laid on one 0.4 × 0.6 unit canvas with its feet at the pivot: legs, a shirt (drawn white,
/// tinted with the nib's colour), hands, a head with its faces, and the props of its activities.
/// </summary>
internal static class NibArt
{
    /// <summary>Texture pixels per world unit of the nib.</summary>
    public const float PPU = 120f;

    /// <summary>
    /// Canvas size in pixels: 48 / 120 = 0.4 and 72 / 120 = 0.6 world units. The drawing methods
    /// use literal coordinates for this size, so changing W or H moves the pivot without moving the
    /// drawing.
    /// </summary>
    public const int W = 48, H = 72;

    public const string CIGARETTE = "nib cigarette";
    public const string PAPER = "nib paper";

    /// <summary>Leg frames: standing, striding, passing.</summary>
    public const int LEGS_STAND = 0, LEGS_STRIDE = 1, LEGS_PASS = 2, LEG_FRAMES = 3;

    /// <summary>Arm poses.</summary>
    public enum Arms { Down, Up, Smoke, Read, Look, Shy, Face, Fist, Flail, Hips }

    /// <summary>Faces.</summary>
    public enum Face { Calm, Angry, Blush, Dead, Yell, Blink }

    /// <summary>
    /// The frame number goes into the key, so LEGS_STRIDE gives "nib legs 1"; Bake registers frames
    /// 0 to LEG_FRAMES - 1.
    /// </summary>
    public static string Legs(int frame) => "nib legs " + frame;

    /// <summary>
    /// The enum member's name is part of the key, as in "nib shirt Smoke", so renaming a pose also
    /// renames its picture.
    /// </summary>
    public static string Shirt(Arms pose) => "nib shirt " + pose;

    public static string Hands(Arms pose) => "nib hands " + pose;

    public static string Head(Face face) => "nib head " + face;

    private static readonly Color s_skin = ArtKit.Hex(0xF2C9A0);
    private static readonly Color s_hair = ArtKit.Hex(0x5B3A29);
    private static readonly Color s_trousers = ArtKit.Hex(0x3D405B);
    /// <summary>
    /// Bottom centre of the canvas: pivot y counts up from the lower edge, while pixel y counts
    /// down from the top.
    /// </summary>
    private static readonly Vector2 s_pivot = new(0.5f, 0f);

    /// <summary>Where the two hands are in each pose, in canvas pixels.</summary>
    private static (Vector2 L, Vector2 R) HandsAt(Arms pose) => pose switch
    {
        Arms.Up => (new(7, 14), new(41, 14)),
        Arms.Smoke => (new(12, 50), new(31, 23)),
        Arms.Read => (new(15, 40), new(33, 40)),
        Arms.Look => (new(12, 50), new(33, 13)),
        Arms.Shy => (new(21, 47), new(27, 47)),
        Arms.Face => (new(19, 21), new(29, 21)),
        Arms.Fist => (new(12, 50), new(42, 10)),
        Arms.Flail => (new(3, 24), new(45, 16)),
        Arms.Hips => (new(10, 44), new(38, 44)),
        _ => (new(12, 51), new(36, 51)),
    };

    public static void Bake()
    {
        for (var f = 0; f < LEG_FRAMES; f++) ArtBook.Add(Legs(f), LegsImage(f), s_pivot, PPU);
        // A pose added to Arms is baked without touching this loop, but until HandsAt has a case
        // for it, it gets the lowered hands of Down.
        foreach (var pose in Enum.GetValues<Arms>())
        {
            ArtBook.Add(Shirt(pose), ShirtImage(pose), s_pivot, PPU);
            ArtBook.Add(Hands(pose), HandsImage(pose), s_pivot, PPU);
        }

        foreach (var face in Enum.GetValues<Face>()) ArtBook.Add(Head(face), HeadImage(face), s_pivot, PPU);
        ArtBook.Add(CIGARETTE, Cigarette(), s_pivot, PPU);
        ArtBook.Add(PAPER, Paper(), s_pivot, PPU);
    }

    /// <summary>
    /// An unknown frame number falls back to the standing legs.
    /// </summary>
    private static Image LegsImage(int frame)
    {
        var img = new Image(W, H);
        (Vector2 a, Vector2 b) = frame switch
        {
            LEGS_STRIDE => (new Vector2(14, 67), new Vector2(34, 67)),
            LEGS_PASS => (new Vector2(22, 68), new Vector2(27, 66)),
            _ => (new Vector2(19, 68), new Vector2(29, 68)),
        };
        // Each leg is a wide ink line with a narrower trouser line over it: (8 - 5) / 2 leaves 1.5
        // pixels of outline per side. The hips at y 50 lie inside the shirt's body, which spans y
        // 29 to 55, so the two layers overlap without a gap.
        foreach (var (hip, foot) in new[] { (new Vector2(20, 50), a), (new Vector2(28, 50), b) })
        {
            img.DrawLine(hip.X, hip.Y, foot.X, foot.Y, 8, ArtKit.Ink);
            img.DrawLine(hip.X, hip.Y, foot.X, foot.Y, 5, s_trousers);
            // The shoe is centred 2 pixels right of the foot, so the toes point right like the
            // face.
            img.FillEllipse(foot.X + 2, foot.Y + 1, 5, 3, ArtKit.Ink);
        }

        return img;
    }

    private static Image ShirtImage(Arms pose)
    {
        var img = new Image(W, H);
        var (l, r) = HandsAt(pose);
        var cloth = ArtKit.Hex(0xF7F7F7);
        // Sleeves run from fixed shoulders to the hands of the pose. They come before the body so
        // that it covers their shoulder ends.
        foreach (var (s, h) in new[] { (new Vector2(16, 34), l), (new Vector2(32, 34), r) })
        {
            img.DrawLine(s.X, s.Y, h.X, h.Y, 7.5f, ArtKit.Ink);
            img.DrawLine(s.X, s.Y, h.X, h.Y, 4.5f, cloth);
        }

        ArtKit.Outlined(img, 13, 29, 22, 26, 8, 1.8f, cloth);
        img.FillRoundedRect(15, 46, 18, 7, 3, ArtKit.Hex(0xD6D6D6));
        img.FillRect(23, 32, 2, 14, ArtKit.Hex(0xE2E2E2));
        return img;
    }

    /// <summary>
    /// Hands are kept off the shirt layer because tinting the shirt would colour the skin too.
    /// Using HandsAt again puts them exactly on the sleeve ends.
    /// </summary>
    private static Image HandsImage(Arms pose)
    {
        var img = new Image(W, H);
        var (l, r) = HandsAt(pose);
        ArtKit.OutlinedCircle(img, l.X, l.Y, 3.4f, 1.2f, s_skin);
        ArtKit.OutlinedCircle(img, r.X, r.Y, 3.4f, 1.2f, s_skin);
        return img;
    }

    private static Image HeadImage(Face face)
    {
        var img = new Image(W, H);
        // Anger changes the skin as well as the features, so it must be chosen before the head is
        // filled.
        var skin = face == Face.Angry ? ArtKit.Hex(0xF08A7A) : s_skin;
        ArtKit.OutlinedCircle(img, 24, 18, 12, 1.8f, skin);
        img.FillEllipse(22, 10, 11, 6, s_hair);
        img.FillCircle(14, 14, 4, s_hair);
        // Faces look to the right; the nib is mirrored to look left.
        switch (face)
        {
            case Face.Dead:
                // Each eye is a cross 4 pixels wide, centred on x 24 or 31 at y 18.
                foreach (var x in new[] { 24f, 31f })
                {
                    img.DrawLine(x - 2, 16, x + 2, 20, 1.4f, ArtKit.Ink);
                    img.DrawLine(x + 2, 16, x - 2, 20, 1.4f, ArtKit.Ink);
                }

                img.DrawLine(25, 25, 31, 25, 1.4f, ArtKit.Ink);
                break;
            case Face.Yell:
                img.FillCircle(24, 16, 2.4f, Color.White);
                img.FillCircle(31, 16, 2.4f, Color.White);
                img.FillCircle(24.5f, 16, 1.2f, ArtKit.Ink);
                img.FillCircle(31.5f, 16, 1.2f, ArtKit.Ink);
                img.FillEllipse(28, 24, 3.2f, 3.8f, ArtKit.Ink);
                break;
            case Face.Blush:
            // Blush and Blink share closed eyes and a flat mouth; Blush only adds the two cheeks.
            case Face.Blink:
                img.DrawLine(22, 18, 26, 18, 1.4f, ArtKit.Ink);
                img.DrawLine(29, 18, 33, 18, 1.4f, ArtKit.Ink);
                if (face == Face.Blush)
                {
                    img.FillEllipse(21, 22, 3, 2, ArtKit.Alpha(ArtKit.Hex(0xF25F5C), 0.6f));
                    img.FillEllipse(33, 22, 3, 2, ArtKit.Alpha(ArtKit.Hex(0xF25F5C), 0.6f));
                }

                img.DrawLine(26, 24, 29, 24, 1.2f, ArtKit.Ink);
                break;
            // Calm and Angry share the open eyes, and a face with no case of its own ends up here
            // looking calm.
            default:
                img.FillCircle(24.5f, 17, 1.5f, ArtKit.Ink);
                img.FillCircle(31, 17, 1.5f, ArtKit.Ink);
                if (face == Face.Angry)
                {
                    img.DrawLine(21, 12, 27, 15, 1.6f, ArtKit.Ink);
                    img.DrawLine(34, 12, 28.5f, 15, 1.6f, ArtKit.Ink);
                    img.DrawLine(24, 25, 31, 24, 1.6f, ArtKit.Ink);
                }
                else
                {
                    // Pixel y grows downward, so going from 23 to 25 and back to 23 makes a smile.
                    img.DrawLine(25, 23, 28, 25, 1.2f, ArtKit.Ink);
                    img.DrawLine(28, 25, 31, 23, 1.2f, ArtKit.Ink);
                }

                break;
        }

        return img;
    }

    /// <summary>
    /// Placed for Arms.Smoke: the stick starts at (31, 24), one pixel below that pose's right hand
    /// at (31, 23). The smoke puffs grow and fade as they rise.
    /// </summary>
    private static Image Cigarette()
    {
        var img = new Image(W, H);
        img.DrawLine(31, 24, 38, 22, 2, Color.White);
        img.FillCircle(38.5f, 21.8f, 1.4f, ArtKit.Hex(0xFF7A3D));
        img.FillCircle(40, 15, 2, ArtKit.Alpha(Color.White, 0.5f));
        img.FillCircle(42, 9, 2.8f, ArtKit.Alpha(Color.White, 0.35f));
        return img;
    }

    /// <summary>
    /// Placed for Arms.Read: the sheet spans x 12 to 36 and y 28 to 46, so the hands at (15, 40)
    /// and (33, 40) fall just inside its side edges.
    /// </summary>
    private static Image Paper()
    {
        var img = new Image(W, H);
        ArtKit.Outlined(img, 12, 28, 24, 18, 2, 1.4f, ArtKit.Hex(0xF1EDE4));
        // Text lines at y 32, 35, 38 and 41; the odd step makes y alternate between even and odd,
        // giving widths 18, 12, 18, 12.
        for (var y = 32; y < 44; y += 3) img.FillRect(15, y, y % 2 == 0 ? 18 : 12, 1.2f, ArtKit.Alpha(ArtKit.Ink, 0.45f));
        img.FillRect(23.5f, 28, 1, 18, ArtKit.Alpha(ArtKit.Ink, 0.3f));
        return img;
    }
}
