using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// Keeps a world label (and the node it sits on) at one size on screen, whatever the camera's distance and field of
/// view: the height flag reads the same from the sofa in a one-tower round, in NoMercy's wider view and in the end view.
/// </summary>
public sealed class ReadableLabel : Script
{
    /// <summary>Height of the label's font on a 1080-pixel-high screen, pixels (its digits stand about two thirds of it).</summary>
    public const float FONT_PIXELS_AT_1080 = 44f;

    /// <summary>The label whose font size is kept.</summary>
    public WorldText? Text { get; set; }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Text == null || Text.Size <= 0f || Camera.Main is not { } camera) return;
        var distance = MathF.Abs(Transform.Position.Z - camera.Transform.Position.Z);
        var unitsPerPixel = 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) / 1080f;
        var scale = FONT_PIXELS_AT_1080 * unitsPerPixel / Text.Size;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
