using Plinth.Audio;

namespace Vantora.GameScene;

/// <summary>
/// The music, rendered by the sequencer once per run at start-up (the pieces side by side on the thread pool): the
/// menu loop, the play loop and the layer that joins it as the tower climbs, the NoMercy loop, two lose jingles and the
/// results loop. Bake and Get on the main thread.
/// </summary>
public static class MusicBank
{
    public const string MENU = "Menu";
    public const string GAME = "Game";
    public const string GAME_LIFT = "Game Lift";
    public const string NO_MERCY = "NoMercy";
    public const string LOSE_1 = "Lose 1";
    public const string LOSE_2 = "Lose 2";
    public const string LEADERBOARD = "Leaderboard";

    /// <summary>The pieces that loop (the jingles play once).</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>(StringComparer.Ordinal) { MENU, GAME, GAME_LIFT, NO_MERCY, LEADERBOARD };

    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    internal static Piece[] Compose() => [Pieces.Menu(), Pieces.Game(), Pieces.GameLift(), Pieces.NoMercy(), Pieces.Lose1(), Pieces.Lose2(), Pieces.Leaderboard()];

    /// <summary>The names of every piece.</summary>
    public static IReadOnlyList<string> Names { get; } = [MENU, GAME, GAME_LIFT, NO_MERCY, LOSE_1, LOSE_2, LEADERBOARD];

    /// <summary>Renders every piece, once; later calls do nothing.</summary>
    public static void Bake()
    {
        if (s_clips.Count > 0) return;
        var pieces = Compose();
        var rendered = new float[pieces.Length][];
        Parallel.For(0, pieces.Length, i => rendered[i] = Sequencer.Render(pieces[i]));
        for (var i = 0; i < pieces.Length; i++) s_clips[pieces[i].Name] = AudioClip.FromSamples(pieces[i].Name, rendered[i], Synth.RATE);
    }

    /// <summary>The piece named <paramref name="name"/>; renders the music first when needed.</summary>
    public static AudioClip Get(string name)
    {
        Bake();
        return s_clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No piece named \"{name}\"; the pieces are {string.Join(", ", Names)}.");
    }
}
