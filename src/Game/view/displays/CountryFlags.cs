using Plinth.Graphics;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The scene's flags, rectangular and hexagonal, found by the country code an online team carries. A code without a
/// picture (or one that matches only when case is ignored) gets the default flag, the world globe.
/// </summary>
public class CountryFlags : AbstractGameView<GameOnline, RoundOnline>
{
    private static CountryFlags? s_instance;

    internal Sprite[] _countryFlags = [];
    internal Sprite? _defaultFlag;
    internal Sprite[] _countryFlagsHexagon = [];
    internal Sprite? _defaultHexagonFlag;

    public override void VAwake()
    {
        base.VAwake();
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
        base.OnDestroy();
    }

    /// <summary>The rectangular flag of <paramref name="countryCode"/>; null when the scene has no flags.</summary>
    public static Sprite? GetFlag(string countryCode) => s_instance is { } flags ? Find(flags._countryFlags, countryCode) ?? flags._defaultFlag : null;

    /// <summary>The hexagonal flag of <paramref name="countryCode"/>; null when the scene has no flags.</summary>
    public static Sprite? GetFlagHexagon(string countryCode) =>
        s_instance is { } flags ? Find(flags._countryFlagsHexagon, countryCode) ?? flags._defaultHexagonFlag : null;

    private static Sprite? Find(Sprite[] sprites, string code)
    {
        foreach (var sprite in sprites)
            if (string.Equals(sprite.Name, code, StringComparison.Ordinal)) return sprite;
        return null;
    }
}
