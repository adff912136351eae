/*
 * Builds the particle effects of the blocks and the streaks of the wind zones. The one-shot
 * effects go through Burst, which makes a node, sets shared defaults, lets a tuning callback
 * override them, adds the quality adapter and the auto-hide component, and hands the object back
 * inactive. Activating that object is what plays the effect. WindStreaks goes its own way: it
 * loops, returns nothing and relies on its zone being switched on and off.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>The blocks' effects: short bursts, each readable at a glance.</summary>
internal static class FxBuilder
{
    /// <summary>Dust puffing out from under a landed block.</summary>
    public static SceneObject DropDust(Transform parent) => Burst(parent, "Fx Drop", 0f, -1.2f, p =>
    {
        p.Bursts = [(0f, 18)];
        p.StartColor = ArtKit.Hex(0xF3E6D0, 0.9f);
        p.StartLifetime = new MinMax(0.35f, 0.6f);
        p.StartSpeed = new MinMax(1.5f, 3.5f);
        p.StartSize = new MinMax(0.25f, 0.5f);
        p.ShapeAngle = 80f;
        p.ShapeRadius = 1.5f;
        p.GravityModifier = 0.2f;
        p.EndSizeMultiplier = 1.8f;
        p.EndColorMultiplier = Color.White.WithAlpha(0f);
    });

    /// <summary>Gold sparkles shooting up from a perfect landing.</summary>
    public static SceneObject PerfectSparkle(Transform parent) => Burst(parent, "Fx Perfect", 0f, 1.2f, p =>
    {
        // Two bursts, 44 particles in total, which exceeds the usual budget of 40, so Burst raises
        // the best-quality budget to 44.
        p.Bursts = [(0f, 30), (0.12f, 14)];
        p.StartColor = ArtKit.Hex(0xFFE066);
        p.StartLifetime = new MinMax(0.5f, 0.9f);
        p.StartSpeed = new MinMax(3f, 7f);
        p.StartSize = new MinMax(0.12f, 0.3f);
        p.ShapeAngle = 60f;
        p.ShapeRadius = 1.6f;
        p.GravityModifier = 0.6f;
        p.EndSizeMultiplier = 0.2f;
        p.EndColorMultiplier = Color.White.WithAlpha(0f);
    });

    /// <summary>Blobs spat toward the other tower after a perfect landing; the block aims them sideways.</summary>
    public static ParticleSystem Spit(Transform parent)
    {
        var o = Burst(parent, "Fx Spit", 0f, 1.2f, p =>
        {
            p.Bursts = [(0f, 16)];
            p.StartColor = ArtKit.Hex(0xFF6FA8);
            p.StartLifetime = new MinMax(0.9f, 1.3f);
            p.StartSpeed = new MinMax(4f, 7f);
            p.StartSize = new MinMax(0.25f, 0.45f);
            p.ShapeAngle = 20f;
            p.GravityModifier = 0.8f;
            // A steady push along x on top of the start speed, so the blobs curve sideways while
            // gravity pulls them down.
            p.ForceOverLifetimeX = new MinMax(14f, 22f);
            p.EndSizeMultiplier = 0.5f;
        });
        // Not null, since Burst adds a ParticleSystem to each object it makes.
        return o.GetComponent<ParticleSystem>()!;
    }

    /// <summary>A bomb going off: a flash of fire and a ring of smoke.</summary>
    public static SceneObject Explosion(Transform parent) => Burst(parent, "Fx Explosion", 0f, 0f, p =>
    {
        p.Bursts = [(0f, 40), (0.05f, 20)];
        p.StartColor = ArtKit.Hex(0xFF8A3D);
        p.StartLifetime = new MinMax(0.4f, 0.9f);
        p.StartSpeed = new MinMax(4f, 10f);
        p.StartSize = new MinMax(0.4f, 0.9f);
        p.ShapeAngle = 180f;
        p.ShapeRadius = 0.8f;
        p.EndSizeMultiplier = 2f;
        // Alpha 0 fades the fire out while the grey multiplier darkens it towards smoke.
        p.EndColorMultiplier = new Color(0.35f, 0.3f, 0.35f, 0f);
    });

    /// <summary>A ring of white stars when a block changes owner.</summary>
    public static SceneObject Swap(Transform parent) => Burst(parent, "Fx Swap", 0f, 0f, p =>
    {
        p.Bursts = [(0f, 36)];
        p.StartColor = ArtKit.Hex(0xFFFFFF);
        p.StartLifetime = new MinMax(0.45f, 0.6f);
        p.StartSpeed = new MinMax(5f, 6f);
        p.StartSize = new MinMax(0.18f, 0.28f);
        p.ShapeAngle = 180f;
        p.EndSizeMultiplier = 0.3f;
        p.EndColorMultiplier = Color.White.WithAlpha(0f);
    });

    /// <summary>Gusts streaming across a wind zone while it blows; <paramref name="toRight"/> gives the direction.</summary>
    public static void WindStreaks(Transform zone, bool toRight, float height)
    {
        var o = SceneKit.Node("Wind Streaks", zone, toRight ? -9f : 9f, 0f);
        // The quarter turn makes the streaks fly along x: a rotation of -90 degrees carries local
        // up to +x, so they start at x = -9 and cross to the right.
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, toRight ? -90f : 90f);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.Duration = 1f;
        p.RateOverTime = 26f;
        p.StartColor = ArtKit.Alpha(Color.White, 0.6f);
        p.StartLifetime = new MinMax(0.9f, 1.3f);
        p.StartSpeed = new MinMax(12f, 18f);
        p.StartSize = new MinMax(0.08f, 0.16f);
        p.ShapeAngle = 3f;
        // After the turn the emitter's width stands upright, so half the height as radius covers
        // the zone from bottom to top.
        p.ShapeRadius = height * 0.5f;
        p.EndColorMultiplier = Color.White.WithAlpha(0f);
        p.SortingOrder = 20;
    }

    private static SceneObject Burst(Transform parent, string name, float x, float y, Action<ParticleSystem> tune)
    {
        var o = SceneKit.Node(name, parent, x, y);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.3f;
        p.RateOverTime = 0f;
        p.PlayOnEnable = true;
        p.SortingOrder = 20;
        p.MaxParticles = 80;
        // Runs after the defaults, so an effect can override them, and before the count below,
        // which needs the Bursts it sets.
        tune(p);
        var burst = 0;
        // The sum over the effect's bursts becomes its budget when it is above 40: 40 + 20 gives
        // 60 for the explosion, while 18 for the dust leaves 40. Otherwise the best quality would
        // cut the burst short.
        foreach (var (_, count) in p.Bursts) burst += count;
        QualityBuilder.Adapt(p, Math.Max(QualityBuilder.MAX_PARTICLES, burst));
        o.AddComponent<FxAutoHide>();
        // Left inactive so that PlayOnEnable starts the burst when the object is activated.
        o.SetActive(false);
        return o;
    }
}
