using Plinth;
using Plinth.Graphics;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The game's title on the hillside: shown while the players are in the menu, faded away once a game is under way so
/// it never sits behind the falling blocks. A scene that starts with a game already running starts without it.
/// </summary>
public sealed class TitleFade : Script
{
    /// <summary>Opacity lost per second while fading away.</summary>
    public const float FADE_PER_SECOND = 2.5f;

    private WorldText[] _texts = [];
    private float[] _alphas = [];
    private float _shown = 1f;
    private float _target = 1f;

    /// <summary>How much of the title shows, 0 to 1.</summary>
    public float Shown => _shown;

    /// <inheritdoc />
    protected override void Start()
    {
        _texts = Object.GetComponentsInChildren<WorldText>(includeInactive: true);
        _alphas = _texts.Select(t => t.Color.A).ToArray();
        this.BindCurrentGame(game => _target = game != null ? 0f : 1f);
        if (_target == 0f) Apply(0f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var target = _target;
        if (_shown == target) return;
        var step = FADE_PER_SECOND * Time.DeltaTime;
        Apply(target < _shown ? MathF.Max(target, _shown - step) : MathF.Min(target, _shown + step));
    }

    private void Apply(float shown)
    {
        _shown = shown;
        for (var i = 0; i < _texts.Length; i++)
        {
            var c = _texts[i].Color;
            _texts[i].Color = new Color(c.R, c.G, c.B, _alphas[i] * shown);
            _texts[i].Object.SetActive(shown > 0f);
        }
    }
}
