namespace HalvaneApp;

/// <summary>Wires the game, the desktop backend and the hub together.</summary>
internal static class GameBoot
{
    public const string FIRST_SCENE = "Main";

    /// <summary>Before any host exists: scenes, templates, settings.</summary>
    public static void Prepare(AppOptions options)
    {
        if (options.Seed is { } seed) Plinth.Rng.InitState(seed);
        Vantora.GameScene.MainScene.Register();
    }

    /// <summary>After the host was created, before the first scene loads.</summary>
    public static void BeforeFirstScene(AppOptions options)
    {
    }

    /// <summary>Opens the window and runs until it closes.</summary>
    public static int RunDesktop(AppOptions options)
    {
        Console.Error.WriteLine("halvane: the desktop window is not available in this build; run with --headless.");
        return 1;
    }

    /// <summary>After the last frame: summaries, shutdown.</summary>
    public static int Finish(AppOptions options) => 0;
}
