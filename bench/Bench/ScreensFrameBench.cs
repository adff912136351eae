using BenchmarkDotNet.Attributes;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace Bench;

/// <summary>
/// One 1/60 s frame of a Selfish round of eight players in the real "Main" scene, headless, with the screens on (eight
/// cards gliding toward their slots every frame, a score pop-up playing, the layout of every canvas) against the same
/// round with the screens taken out. Goal: screens on at most 1.2× screens off, and nothing allocated per frame while
/// no text changes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class ScreensFrameBench
{
    private HeadlessHost? _host;
    private string? _data;
    private PlayerDisplay[] _cards = [];
    private int _frame;

    [Params(false, true)]
    public bool Screens { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));
        GameProcessState.Reset(seed: 5);
        _host = new HeadlessHost(1f / 60f, _data);
        MainScene.Register();
        _host.Boot(MainScene.NAME);
        var model = HalvaneCtrl.Model!;
        foreach (var p in HalvaneCtrl.CreateTestPlayers().Skip(model.Players.Count)) model.AddPlayer(p);
        Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(GameMode.Selfish));
        _host.RunFrames(60);
        var director = Scene.FindFirst<GameViewHandler>()!;
        _cards = director.PlayerDisplays.ToArray();
        if (_cards.Length != 8) throw new InvalidOperationException($"expected eight cards, found {_cards.Length}");
        model.CurrentGame!.Players[0].AddScore(350, isPerfectScore: true);
        if (!Screens)
        {
            foreach (var card in _cards) director.RemoveDisplay(card);
            _cards = [];
            foreach (var view in Scene.FindObjectsOfType<AbstractLocalView>(includeInactive: true))
                if (view is ViewCoop or ViewSelfish or ViewNoMercy or ViewResultsCoop or ViewResultsSelfish or ViewResultsNoMercy) view.VDestroyBehaviour();
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        GameProcessState.Reset();
        if (_data != null && Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void OneFrame()
    {
        // Every card is thrown off its slot so it glides each frame, and the pop-up plays again every half second.
        foreach (var card in _cards) card.Transform.Position = card.Target!.Position + new System.Numerics.Vector3(120f, 40f, 0f);
        if (_cards.Length > 0 && ++_frame % 30 == 0) _cards[0]._animator!.SetTrigger(PlayerDisplay.SHOW_RIGHT);
        Engine.Tick(1f / 60f);
    }
}
