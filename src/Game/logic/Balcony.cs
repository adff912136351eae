using System.Numerics;
using Orvik;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>A balcony: none, one or all of its flower pots, and sometimes a nib taking the air.</summary>
public class Balcony : BlockElement
{
    /// <summary>How far either side of the balcony's middle a nib walks, in the balcony's units.</summary>
    public const float GUY_BOUND = 0.65f;

    /// <summary>The flower pots on the railing (set on the template).</summary>
    internal Transform[] _flowers = [];

    /// <inheritdoc />
    public override void Generate()
    {
        foreach (var f in _flowers) f.Object.SetActive(false);
        var u = Rng.Value;
        if (u >= 0.8f)
        {
            foreach (var f in _flowers) f.Object.SetActive(true);
        }
        else if (u >= 0.4f && _flowers.Length > 0)
        {
            _flowers[Rng.Range(0, _flowers.Length)].Object.SetActive(true);
        }

        if (Rng.Value >= 0.45f)
        {
            var guy = ObjectPools.Spawn("Guys", Vector3.Zero, Quaternion.Identity);
            guy.Transform.SetParent(Transform, keepWorld: false);
            guy.Transform.LocalPosition = Vector3.Zero;
            guy.Transform.LocalEulerAngles = Vector3.Zero;
            GameManager.instance?.RegisterBehaviour(guy, true, true, true);
            if (guy.GetComponent<Guy>() is { } nib)
            {
                nib.BoundLeft = -GUY_BOUND;
                nib.BoundRight = GUY_BOUND;
                nib.Position = GuyPosition.Balcony;
                nib.Color = Color;
                nib.Generate();
            }
        }
    }
}
