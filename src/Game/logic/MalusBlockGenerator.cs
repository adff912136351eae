using Plinth;
using Plinth.Graphics;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>A malus block's (or a totem's) facade: its symbols take the owner's colour; nothing else is drawn.</summary>
public class MalusBlockGenerator : BlockGenerator
{
    /// <summary>The symbols tinted with the owner's colour (set on the template).</summary>
    internal SpriteRenderer[] _symbols = [];

    /// <inheritdoc />
    public override int Generate(Player player, string themeKey, short seed = -1) => Draw(seed, themeKey, player.Color);

    /// <inheritdoc />
    public override void Generate(int seed, string themeKey, Color color) => Draw(seed, themeKey, color);

    /// <inheritdoc />
    public override void ChangePlayer(Player player) => Tint(player.Color);

    /// <summary>The symbols stay: a malus block has nothing drawn to remove.</summary>
    public override void Clear() { }

    private int Draw(int seed, string themeKey, Color color)
    {
        Color = color;
        ThemeKey = themeKey;
        if (seed == -1) seed = unchecked((short)Rng.Range(0, 65535));
        Rng.InitState(seed);
        Tint(color);
        return seed;
    }

    private void Tint(Color color)
    {
        foreach (var s in _symbols) s.Color = color;
    }
}
