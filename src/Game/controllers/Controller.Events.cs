using Orvik.Utils;
using Plinth;
using Plinth.Audio;
using Vantora.GameModel;

namespace Vantora.GameLogic;

// The game's and the hub's events as the phones hear them.
public partial class Controller
{
    protected override void OnGameCreatedHandler(object? sender, GameCreatedEventArgs e)
    {
        base.OnGameCreatedHandler(sender, e);
        if (e.Game is GameNoMercy) SendToEveryPlayer(() => Message(PhoneProtocol.Types.TEAM));
        else if (OnlineGames.IsOnline(e.Game)) SendToEveryPlayer(() => Message(PhoneProtocol.Types.ONLINE));
    }

    // An online search that ends without a match (nobody could be reached, the other screen never came) sends the
    // phones back to the menu, as leaving the search from a phone does.
    protected override void OnModelPropertyChangedHandler(object? sender, System.ComponentModel.PropertyChangedEventArgs e)
    {
        base.OnModelPropertyChangedHandler(sender, e);
        if (e.PropertyName != nameof(Halvane.CurrentGame) || _model?.CurrentGame != null) return;
        if (_game is { State: GameState.Cancelled } game && _round == null && OnlineGames.IsOnline(game))
            Broadcast(Message(PhoneProtocol.Types.MENU));
    }

    protected override void OnRoundCreatedHandler(object? sender, RoundCreatedEventArgs e)
    {
        base.OnRoundCreatedHandler(sender, e);
        if (e.Round is RoundNoMercy) SendToEveryPlayer(LoadingMessage);
    }

    protected override void OnRoundStartedHandler(object? sender, EventArgs e)
    {
        base.OnRoundStartedHandler(sender, e);
        if (_model == null) return;
        foreach (var player in _model.Players.ToArray()) SendRoundView(player);
        BoardChanged();
    }

    protected override void OnRoundEndedHandler(object? sender, EventArgs e)
    {
        base.OnRoundEndedHandler(sender, e);
        switch (sender)
        {
            case RoundNoMercy noMercy:
                foreach (var player in noMercy.Loser?.Players.ToArray() ?? []) SendTo(player, ActionMessage(PhoneProtocol.Actions.SAD));
                foreach (var player in noMercy.Winner?.Players.ToArray() ?? []) SendTo(player, ActionMessage(PhoneProtocol.Actions.HAPPY));
                break;
            case RoundSelfish selfish:
                Broadcast(ActionMessage(PhoneProtocol.Actions.SAD));
                // Everyone may have left before the tower fell: then nobody won.
                if (selfish.Winner is { } winner) SendTo(winner, ActionMessage(PhoneProtocol.Actions.HAPPY));
                break;
            default:
                Broadcast(ActionMessage(PhoneProtocol.Actions.SAD));
                break;
        }
        // Beside "sad" or "happy", each phone's line of the results.
        BoardChanged();
        ShowEndScreenLater();
    }

    protected override void OnRoundCancelledHandler(object? sender, RoundCancelledEventArgs e)
    {
        base.OnRoundCancelledHandler(sender, e);
        Broadcast(ActionMessage(PhoneProtocol.Actions.SAD));
        ShowEndScreenLater();
    }

    /// <summary>True once the phones were told the round is over and offered the next round or home (5 s after its end).</summary>
    public bool IsEndScreenShown { get; private set; }

    private void ShowEndScreenLater()
    {
        if (TimerUtil.instance is not { } timers) return;
        if (_endScreenDelay != null) timers.SilentRemoveDelay(_endScreenDelay);
        _endScreenDelay = timers.CreateDelay(END_SCREEN_DELAY, () =>
        {
            _endScreenDelay = null;
            IsEndScreenShown = true;
            Broadcast(EndMessage());
        });
    }

    private void OnHubReady(string code) => AudioMixer.SetFloat(MASTER_VOLUME, 1f);

    private void OnHubGameEnd() => AudioMixer.SetFloat(MASTER_VOLUME, -80f);

    private void OnAdShow()
    {
        AudioMixer.SetFloat(MASTER_VOLUME, -80f);
        Time.TimeScale = 0f;
    }

    // Play goes on at full speed whether or not an advertisement was actually shown.
    private void OnAdComplete(bool shown)
    {
        Time.TimeScale = 1f;
        AudioMixer.SetFloat(MASTER_VOLUME, 1f);
    }

    private void OnHubPause()
    {
        if (IsPauseRefused)
        {
            Log.Info("The hub's pause is not taken: a match against another screen cannot wait for this one.", this);
            return;
        }
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
    }

    // Pausing one screen of a match would freeze its tower while the other builds on: during a match against another
    // screen the phones' pause control is greyed out and a pause that comes anyway is not taken.
    private bool IsPauseRefused => _game != null && OnlineGames.IsAgainstHuman(_game);

    private void FollowPauseRule()
    {
        if (_hub is not { } hub || !_hubSubscribed) return;
        bool allowed = !IsPauseRefused;
        if (hub.IsPauseAllowed != allowed) hub.SetPauseAllowed(allowed);
    }

    private void OnHubResume()
    {
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
    }
}
