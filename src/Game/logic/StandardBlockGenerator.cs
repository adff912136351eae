using System.Globalization;
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// Draws a standard block's facade from a seed: the storey's paint in the owner's colour, stones, a grid of
/// windows and balconies, the tower's theme over every picture, and sometimes nibs on the roof. Every random
/// draw comes from the shared generator seeded with the seed, in a fixed order, so another screen given
/// the same seed, theme and colour draws the same facade.
/// </summary>
public class StandardBlockGenerator : BlockGenerator
{
    /// <summary>Width of a grid cell, world units.</summary>
    public const float CELL_WIDTH_X = 1.2f;

    /// <summary>Height of a grid cell, world units.</summary>
    public const float CELL_WIDTH_Y = 1.2f;

    /// <summary>A set of pictures replacing the base pictures of a theme: each name ends with the name it replaces.</summary>
    public readonly record struct Theme(string key, Sprite[] sprites);

    /// <summary>Grid columns (set on the template).</summary>
    internal int _sizeX = 3;

    /// <summary>Grid rows (set on the template).</summary>
    internal int _sizeY = 2;

    /// <summary>Parent of the paint, stones, windows and balconies (set on the template).</summary>
    internal Transform? _inner;

    /// <summary>Parent of the roof nibs (set on the template).</summary>
    internal Transform? _roof;

    /// <summary>Picture sets by theme key (set on the template).</summary>
    internal Theme[] _sprites = [];

    /// <summary>Number of the pattern pool ("Patterns 1" … "Patterns 6").</summary>
    internal int _patternLevel = 1;

    /// <summary>The roof nibs of the current drawing.</summary>
    private readonly List<Guy> _guys = new();

    /// <summary>Occupancy of the grid; kept from one drawing to the next.</summary>
    private BlockElementType[,]? _objects;

    /// <summary>The grid as left by the last drawing (read-only view for checks).</summary>
    public BlockElementType this[int x, int y] => Grid[x, y];

    /// <summary>The roof nibs of the current drawing.</summary>
    public IReadOnlyList<Guy> Guys => _guys;

    private BlockElementType[,] Grid => _objects ??= new BlockElementType[_sizeX, _sizeY];

    /// <inheritdoc />
    public override void VAwake()
    {
        base.VAwake();
        _objects = new BlockElementType[_sizeX, _sizeY];
    }

    /// <inheritdoc />
    public override int Generate(Player player, string themeKey, short seed = -1) => Draw(seed, themeKey, player.Color);

    /// <inheritdoc />
    public override void Generate(int seed, string themeKey, Color color) => Draw(seed, themeKey, color);

    /// <inheritdoc />
    public override void ChangePlayer(Player player)
    {
        foreach (var e in Object.GetComponentsInChildren<IPlayerGeneratedElement>(includeInactive: true)) e.Color = player.Color;
    }

    /// <inheritdoc />
    public override void Clear()
    {
        foreach (var b in Object.GetComponentsInChildren<GameBehaviour>(includeInactive: true))
        {
            if (ReferenceEquals(b.Object, Object)) continue;
            // The element leaves the facade at once, so what is drawn next in this frame never meets it.
            b.Transform.SetParent(null, keepWorld: true);
            if (b is Guy guy) guy.Die();
            b.VDestroyBehaviour();
        }

        _guys.Clear();
    }

    private int Draw(int seed, string themeKey, Color color)
    {
        Color = color;
        ThemeKey = themeKey;
        if (seed == -1) seed = unchecked((short)Rng.Range(0, 65535));
        Rng.InitState(seed);
        Clear();
        DrawPattern();
        DrawStones();
        DrawWindowsAndBalconies();
        ApplyTheme();
        DrawRoofGuys();
        return seed;
    }

    private void DrawPattern()
    {
        var o = Take(string.Format(CultureInfo.InvariantCulture, "{0} {1}", "Patterns", _patternLevel));
        o.Transform.SetParent(_inner, keepWorld: false);
        o.Transform.LocalEulerAngles = Vector3.Zero;
        o.Transform.LocalPosition = new Vector3(0.018f, -0.6f, 0f);
        if (o.GetComponent<IPlayerGeneratedElement>() is { } e)
        {
            e.Color = Color;
            e.Generate();
        }
    }

    private void DrawStones()
    {
        for (var y = 0; y < _sizeY; y++)
        {
            for (var x = 0; x < _sizeX; x++)
            {
                if (Rng.Value < 0.65f) continue;
                var o = Take("Stones");
                var a = Rng.Range(-0.25f, 0.25f);
                var b = Rng.Range(-0.25f, 0.25f);
                Place(o, x + a, y + b);
            }
        }
    }

    private void DrawWindowsAndBalconies()
    {
        var grid = Grid;
        for (var y = 0; y < _sizeY; y++)
        {
            for (var x = 0; x < _sizeX; x++)
            {
                if (PoolFor(Rng.Value) is not { } pool)
                {
                    grid[x, y] = BlockElementType.Empty;
                    continue;
                }

                var o = Take(pool);
                var element = o.GetComponent<IPlayerGeneratedElement>();
                var type = element?.Type ?? BlockElementType.Empty;
                if (element == null || !CanPlace(type, x, y))
                {
                    grid[x, y] = BlockElementType.Empty;
                    Scene.Destroy(o);
                    continue;
                }

                grid[x, y] = type;
                var k = Math.Max(element.Size - 1, 0);
                element.Color = Color;
                var o2 = x == 0 || x == _sizeX - 1 ? 0f : k * 0.5f;
                Place(o, x + o2, y);
                if (x > 0)
                {
                    x += k;
                    if (x < _sizeX - 1) grid[x, y] = type;
                }
            }
        }
    }

    /// <summary>The pool a cell's draw picks from: a balcony up to 0.1 included, a window up to 0.25, else nothing.</summary>
    internal static string? PoolFor(float v)
    {
        if (v >= 0f && v <= 0.1f) return "Balconies";
        if (v >= 0.1f && v <= 0.25f) return "Windows";
        return null;
    }

    /// <summary>No balcony next to another, diagonals included; windows go anywhere. Cells off the grid are skipped.</summary>
    private bool CanPlace(BlockElementType type, int x, int y)
    {
        if (type != BlockElementType.Balcony) return true;
        var grid = Grid;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                int cx = x + dx, cy = y + dy;
                if (cx < 0 || cy < 0 || cx >= _sizeX || cy >= _sizeY) continue;
                if (grid[cx, cy] == BlockElementType.Balcony) return false;
            }
        }

        return true;
    }

    private void ApplyTheme()
    {
        Theme? entry = null;
        foreach (var t in _sprites)
        {
            if (t.key == ThemeKey)
            {
                entry = t;
                break;
            }
        }

        if (entry is not { } theme) return;
        foreach (var r in Object.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!r.Enabled || r.Sprite is not { } current) continue;
            foreach (var s in theme.sprites)
            {
                if (s.Name.EndsWith(current.Name, StringComparison.Ordinal))
                {
                    r.Sprite = s;
                    break;
                }
            }
        }
    }

    private void DrawRoofGuys()
    {
        if (Rng.Range(0f, 100f) < 40f) return;
        var n = Rng.Range(1, 3);
        for (var d = 0; d < n; d++)
        {
            var o = Take("Guys");
            o.Transform.SetParent(_roof, keepWorld: false);
            var r = Rng.Range(-_sizeX * 0.5f, _sizeX * 0.5f);
            o.Transform.LocalPosition = new Vector3(r, 0.6f, 0f);
            if (_roof != null) o.Transform.Rotation = _roof.Rotation;
            GameManager.instance?.RegisterBehaviour(o, true, true, true);
            if (o.GetComponent<Guy>() is not { } guy) continue;
            guy.BoundLeft = -_sizeX * 0.5f;
            guy.BoundRight = _sizeX * 0.5f;
            guy.Position = GuyPosition.Behind - GuyPosition.Range * d;
            guy.Color = Color;
            guy.Generate();
            _guys.Add(guy);
        }
    }

    private static SceneObject Take(string pool) => ObjectPools.Spawn(pool, Vector3.Zero, Quaternion.Identity);

    private void Place(SceneObject o, float x, float y)
    {
        o.Transform.SetParent(_inner, keepWorld: false);
        o.Transform.LocalEulerAngles = Vector3.Zero;
        o.Transform.LocalPosition = new Vector3(
            x * CELL_WIDTH_X - (_sizeX * CELL_WIDTH_X * 0.5f - 0.6f),
            y * CELL_WIDTH_Y - (_sizeY * CELL_WIDTH_Y * 0.5f - 0.6f),
            0f);
        o.GetComponent<IGeneratedElement>()?.Generate();
    }
}
