using Plinth;

namespace Vantora.GameLogic;

/// <summary>Works out the rendering size a quality level would ask for, and applies nothing: text must stay crisp on a TV.</summary>
public class QualityAdapterResolution : QualityListener
{
    internal static int _baseScreenWidth;
    internal static int _baseScreenHeight;

    /// <summary>The size the last level asked for, pixels.</summary>
    public (int Width, int Height) TargetSize { get; private set; }

    /// <summary>Subscribes, and records the screen's size as the base the first time.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (_baseScreenWidth != 0) return;
        _baseScreenWidth = App.ScreenWidth;
        _baseScreenHeight = App.ScreenHeight;
    }

    /// <inheritdoc />
    public override void ApplyLevel(float relativeLevel) =>
        TargetSize = ((int)MathF.Round(_baseScreenWidth / (2f - relativeLevel)), (int)MathF.Round(_baseScreenHeight / (2f - relativeLevel)));
}
