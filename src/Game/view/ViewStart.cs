using System.ComponentModel;
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The start menu: the carousel of the four modes, an instruction panel per mode that the phones open and close, and the
/// cards of the players who joined. The phones (and the keyboard) reach it through the controller protocol; it asks
/// the screen director for the game of the selected mode. The selection starts on Selfish at every scene load.
/// </summary>
public partial class ViewStart : AbstractLocalView, IStartMenu
{
    /// <summary>Name of the animator's integer parameter that follows the selection (1 Selfish … 4 Online).</summary>
    public const string MODE_PARAM = "Mode";

    /// <summary>How fast the carousel closes in on its target: the share of the way covered per second of frame time.</summary>
    public const float SLIDE_SPEED = 15f;

    /// <summary>Canvas units between two panels of the carousel.</summary>
    public const float PANEL_WIDTH = 1920f;

    internal GameViewHandler? _viewHandler;
    internal SceneObject? _instructions;
    internal InstructionsSetup[] _instructionsPanels = [];
    internal AudioHandler? _audio;
    internal Animator? _animator;
    internal UiRect? _modeSlider;
    internal Players2Columns? _playersColumns;
    private Vector3 _target;
    private GameModel.GameConfig _config;

    /// <summary>A mode's instruction panel.</summary>
    public record struct InstructionsSetup(GameMode mode, SceneObject panel);

    /// <summary>The mode the menu would start.</summary>
    public GameMode SelectedMode => _config.mode;

    /// <summary>True while the instruction overlay is open.</summary>
    public bool IsInstructionsVisible => _instructions is { ActiveSelf: true };

    /// <summary>Where the carousel is heading (x: 0 for Selfish, 1920 Coop, −1920 NoMercy, −3840 Online).</summary>
    public Vector3 Target => _target;


    public override void VAwake()
    {
        base.VAwake();
        _config = new GameModel.GameConfig(GameMode.Selfish);
        SetSelfishMode();
        AwakeNetwork();
    }

    public override void VUpdate()
    {
        base.VUpdate();
        UpdateNetwork();
        if (_modeSlider == null) return;
        // Never past the target, whatever a long frame gives.
        var k = MathF.Min(1f, Time.DeltaTime * SLIDE_SPEED);
        var current = _modeSlider.AnchoredPosition;
        _modeSlider.AnchoredPosition = Vector2.Lerp(current, new Vector2(_target.X, _target.Y), k);
    }

    /// <summary>The selection.</summary>
    public GameModel.GameConfig GetConfig() => _config;

    public void SetSelfishMode() => SetMode(GameMode.Selfish);

    public void SetCoopMode() => SetMode(GameMode.Coop);

    public void SetNoMercyMode() => SetMode(GameMode.NoMercy);

    public void SetOnlineMode() => SetMode(GameMode.Online);

    /// <summary>One step along the ring Coop → Selfish → NoMercy → Online → Coop; returns the new mode.</summary>
    public GameMode SetNextMode() => Step(+1);

    /// <summary>One step back along the ring; returns the new mode.</summary>
    public GameMode SetPreviousMode() => Step(-1);

    void IStartMenu.SetNextMode() => SetNextMode();

    void IStartMenu.SetPreviousMode() => SetPreviousMode();

    void IStartMenu.ToggleInstructionsVisibility() => ToggleInstructionsVisibility();

    /// <summary>Opens or closes the instructions with a woosh; true when they are now open.</summary>
    public bool ToggleInstructionsVisibility()
    {
        if (_instructions == null) return false;
        _instructions.SetActive(!_instructions.ActiveSelf);
        _audio?.PlaySound(Sound.Woosh);
        return _instructions.ActiveSelf;
    }

    /// <summary>Asks for a game of the selected mode.</summary>
    public void StartRound() => _viewHandler?.CreateGame(_config);

    /// <summary>Gives up the search for an online opponent.</summary>
    public void CancelConnection() => _viewHandler?.CancelConnection();

    protected override void OnModelReadyHandler(object? sender, ModelReadyEventArgs e)
    {
        base.OnModelReadyHandler(sender, e);
        HandlePlayersChanges(e.Model.Players);
    }

    protected override void OnModelPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        base.OnModelPropertyChangedHandler(sender, e);
        if (e.PropertyName == nameof(Halvane.Players) && _model != null) HandlePlayersChanges(_model.Players);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_model != null) HandlePlayersChanges(_model.Players);
    }

    /// <summary>Lays out the cards of every player of the model, whatever list it is given, while the menu shows.</summary>
    public void HandlePlayersChanges(IReadOnlyList<Player> players)
    {
        if (!_isEnabled || _model == null) return;
        _playersColumns?.SetPlayers(_model.Players, hasPerfects: false, showScore: false, showGlobalScore: false, showPosition: false);
    }

    private static readonly GameMode[] s_ring = [GameMode.Coop, GameMode.Selfish, GameMode.NoMercy, GameMode.Online];

    private GameMode Step(int direction)
    {
        var at = Array.IndexOf(s_ring, _config.mode);
        if (at < 0) return _config.mode;
        SetMode(s_ring[(at + direction + s_ring.Length) % s_ring.Length]);
        return _config.mode;
    }

    private void SetMode(GameMode mode)
    {
        _config = new GameModel.GameConfig(mode);
        _audio?.PlaySound(Sound.Woosh);
        var (param, x) = mode switch
        {
            GameMode.Selfish => (1, 0f),
            GameMode.Coop => (2, PANEL_WIDTH),
            GameMode.NoMercy => (3, -PANEL_WIDTH),
            _ => (4, -2f * PANEL_WIDTH),
        };
        if (_animator?.Controller != null) _animator.SetInteger(MODE_PARAM, param);
        _target = new Vector3(x, 0f, 0f);
        foreach (var entry in _instructionsPanels) entry.panel.SetActive(entry.mode == mode);
    }
}
