using System.ComponentModel;
using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The screen director: shows the mode view of the game under way (or the start menu), fades the screen in at each scene
/// start and out before each scene change, and shows the drop tutorial. The keys are read by the keyboard controller.
/// </summary>
public partial class GameViewHandler : AbstractLocalView
{
    public const string VISIBLE_PARAM = "Visible";
    public const string SHOW_PARAM = "show";

    /// <summary>Seconds between the fade-out and the command it precedes.</summary>
    public const float FADE_OUT_SECONDS = 1.0f;

    /// <summary>How far the NoMercy tutorial sits below the others, in canvas units.</summary>
    private const float NO_MERCY_TUTORIAL_OFFSET = 50f;

    // The mode views, the start menu and the player name tags are set on the scene by the views that own them; the
    // handler works without them.
    internal AbstractLocalView? _viewCoop;
    internal AbstractLocalView? _viewNoMercy;
    internal AbstractLocalView? _viewSelfish;
    internal AbstractLocalView? _viewOnline;
    internal AbstractLocalView? _viewStart;
    internal ViewInterstitial? _viewInterstitial;
    internal Transform? _displaysContainer;
    internal float _interstitialDuration;
    internal Animator? _dropBlockTutorialAnimator;
    private Animator? _animator;
    private Delay? _fadeOutDelay;
    private Block? _tutorialBlock;
    private Tower? _tutorialTower;

    /// <summary>Whether the drop tutorial is shown.</summary>
    public bool IsTutorialShown { get; private set; }

    /// <summary>Whether a fade-out toward a next round or exit is under way.</summary>
    public bool IsFadingOut => _fadeOutDelay != null;

    public override void VAwake()
    {
        base.VAwake();
        _animator = Object.GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_game?.CurrentRound is { } round && round.GetTowers() is { Count: > 0 } towers && towers[0].Blocks.Count > 0)
            towers[0].Blocks[0].Released -= OnCurrentBlockReleased;
        if (_tutorialBlock != null) _tutorialBlock.Released -= OnCurrentBlockReleased;
        // The towers outlive this scene: a handler left on one would keep every view of the scene alive.
        _tutorialTower?.BlockSpawned -= OnTutorialTowerBlockSpawnedHandler;
        _tutorialTower = null;
    }

    /// <summary>Asks the logic for a game.</summary>
    public void CreateGame(GameModel.GameConfig config) => _logicCommands?.CreateGame(config);

    /// <summary>Gives up the search for an online opponent.</summary>
    public void CancelConnection() => _logicCommands?.CancelConnection();

    /// <summary>
    /// Fades out, then after a second asks for the next round. Refused (no fade, false) without a game or while its
    /// round is still being played; a second request during the fade is ignored.
    /// </summary>
    public bool NextRound()
    {
        switch (RoundFlow.Next(_model, _game))
        {
            case RoundFlow.NextStep.LeaveEndedMatch:
                return FadeOutThen(() => _logicCommands?.Exit());
            case RoundFlow.NextStep.NextRound:
                return FadeOutThen(() => _logicCommands?.NextRound());
            default:
                Plinth.Log.Info("Next round refused: no game, or its round is not over.");
                return false;
        }
    }

    /// <summary>Fades out, then after a second leaves the game. Refused (no fade, false) without a game; a second request during the fade is ignored.</summary>
    public bool Exit()
    {
        if (!RoundFlow.MayLeave(_model))
        {
            Plinth.Log.Info("Exit refused: no game to leave.");
            return false;
        }
        return FadeOutThen(() => _logicCommands?.Exit());
    }

    public void FadeIn() => SetAnimatorBool(_animator, VISIBLE_PARAM, true);

    public void FadeOut() => SetAnimatorBool(_animator, VISIBLE_PARAM, false);

    protected override void OnModelReadyHandler(object? sender, ModelReadyEventArgs e)
    {
        base.OnModelReadyHandler(sender, e);
        _viewNoMercy?.Disable();
        _viewCoop?.Disable();
        _viewSelfish?.Disable();
        _viewOnline?.Disable();
        _viewStart?.Enable();
        if (e.Model.CurrentGame is { } game) SetupGame(game, true);
        if (_isEnabled) HandlePlayersChanges(e.Model.Players);
        FadeIn();
    }

    protected override void OnGameCreatedHandler(object? sender, GameCreatedEventArgs e)
    {
        base.OnGameCreatedHandler(sender, e);
        SetupGame(e.Game, false);
    }

    protected override void OnRoundStartedHandler(object? sender, EventArgs e)
    {
        base.OnRoundStartedHandler(sender, e);
        if (_game is GameOnline) ShowOnlineView();
        if (_game is GameNoMercy) ShowNoMercyBlockTutorial();
    }

    protected override void OnModelPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        base.OnModelPropertyChangedHandler(sender, e);
        if (e.PropertyName == nameof(Halvane.Players) && _model != null) HandlePlayersChanges(_model.Players);
    }

    /// <summary>Shows the view of <paramref name="game"/>'s mode; Coop and Selfish show the drop tutorial at once.</summary>
    public void SetupGame(IGame game, bool atReady = false)
    {
        switch (game)
        {
            case GameNoMercy:
                _viewStart?.Disable();
                _viewNoMercy?.Enable();
                break;
            case GameSelfish:
                _viewStart?.Disable();
                _viewSelfish?.Enable();
                break;
            case GameCoop:
                _viewStart?.Disable();
                _viewCoop?.Enable();
                break;
            // The menu shows the search until the first round starts; after a reload the round is on screen at once.
            case GameOnline when atReady:
                ShowOnlineView();
                break;
        }
        if (game is not GameNoMercy and not GameOnline) ShowDropBlockTutorial();
    }

    private void ShowOnlineView()
    {
        if (_viewOnline is { IsEnabled: true }) return;
        _viewStart?.Disable();
        _viewOnline?.Enable();
    }

    /// <summary>NoMercy: the tutorial sits lower and shows once the first block of the round hangs on the crane.</summary>
    public void ShowNoMercyBlockTutorial()
    {
        if (_game?.CurrentRound is not { } round || round.GetTowers() is not { Count: > 0 } towers) return;
        if (_dropBlockTutorialAnimator?.Transform is UiRect rect)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y - NO_MERCY_TUTORIAL_OFFSET);
        _tutorialTower?.BlockSpawned -= OnTutorialTowerBlockSpawnedHandler;
        _tutorialTower = towers[0];
        _tutorialTower.BlockSpawned += OnTutorialTowerBlockSpawnedHandler;
    }

    private void OnTutorialTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs e)
    {
        if (_tutorialTower is { Blocks.Count: 1 }) ShowDropBlockTutorial();
    }

    /// <summary>Shows the drop tutorial until the current block of the first tower is released; without such a block it stays hidden.</summary>
    public void ShowDropBlockTutorial()
    {
        if (_game?.CurrentRound is not { } round || round.GetTowers() is not { Count: > 0 } towers) return;
        if (towers[0].CurrentBlock is not { } block) return;
        if (_tutorialBlock != null) _tutorialBlock.Released -= OnCurrentBlockReleased;
        _tutorialBlock = block;
        block.Released += OnCurrentBlockReleased;
        IsTutorialShown = true;
        SetAnimatorBool(_dropBlockTutorialAnimator, SHOW_PARAM, true);
    }

    private void OnCurrentBlockReleased(object? sender, EventArgs e)
    {
        var block = (Block)sender!;
        block.Released -= OnCurrentBlockReleased;
        if (block == _tutorialBlock) _tutorialBlock = null;
        IsTutorialShown = false;
        SetAnimatorBool(_dropBlockTutorialAnimator, SHOW_PARAM, false);
    }

    private bool FadeOutThen(Action command)
    {
        if (_fadeOutDelay != null) return false;
        FadeOut();
        if (TimerUtil.instance is { } timers) _fadeOutDelay = timers.CreateDelay(FADE_OUT_SECONDS, () => RunAfterFade(command));
        else RunAfterFade(command);
        return true;
    }

    // The command normally reloads the scene, which brings a new director and a new fade-in. When it did nothing (the
    // game went away during the fade), the screen comes back and later requests are heard again.
    private void RunAfterFade(Action command)
    {
        command();
        if (Scene.IsLoadPending) return;
        _fadeOutDelay = null;
        FadeIn();
    }

    private static void SetAnimatorBool(Animator? animator, string name, bool value)
    {
        if (animator?.Controller == null) return;
        animator.SetBool(name, value);
    }
}
