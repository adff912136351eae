using Orvik;
using Plinth;
using Vantora.GameModel;
using R = Vantora.GameLogic.PhoneProtocol.Requests;

namespace Vantora.GameLogic;

/// <summary>
/// The keyboard as a controller of its own, in every build: its keys become the same requests a phone sends and go
/// through the phone protocol (<see cref="Controller.HandleRequest"/>), so every guard of a phone applies to them.
/// A digit key k speaks for player k: the development players when no phone is there, or the phone of that number.
/// In the menu: ← and → change the mode, H opens or closes the instructions, Enter starts. In team creation: k puts
/// player k in the left team, Shift + k in the right, R shares the teams at random, Enter starts, Escape leaves. In play:
/// k acts for player k (a drop on its turn, else its malus), the mouse acts for the player whose turn it is. On the
/// results: N for the next round, Escape for home. Main thread only.
/// </summary>
public class KeyboardController : GameBehaviour
{
    private static readonly Key[] s_playerKeys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8];

    private Controller? _controller;
    // Found once per scene: a search of the scene every frame of a NoMercy round cost about 36 KB a frame.
    private ITeamCreation? _teamCreation;

    public override void VUpdate()
    {
        base.VUpdate();
        if (HalvaneCtrl.Model is not { } model) return;
        _controller ??= Scene.FindObjectsOfType<Controller>(includeInactive: true).FirstOrDefault();
        if (_controller == null) return;

        if (model.CurrentGame is not { } game)
        {
            if (Input.GetKeyDown(Key.Left)) Request(null, R.PREV_MODE);
            else if (Input.GetKeyDown(Key.Right)) Request(null, R.NEXT_MODE);
            if (Input.GetKeyDown(Key.H)) Request(null, R.HELP);
            if (Input.GetKeyDown(Key.Enter)) Request(null, R.ACT);
            return;
        }

        if (game is GameNoMercy && (_teamCreation ??= Scene.FindObjectsOfType<ITeamCreation>(includeInactive: true).FirstOrDefault()) is { IsEnabled: true })
        {
            if (PressedPlayer(model) is { } player)
                Request(player, Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? R.JOIN_RIGHT : R.JOIN_LEFT);
            if (Input.GetKeyDown(Key.R)) Request(null, R.START_RANDOM);
            if (Input.GetKeyDown(Key.Enter)) Request(null, R.START_NOMERCY);
            else if (Input.GetKeyDown(Key.Escape)) Request(null, R.EXIT_NOMERCY);
            return;
        }

        if (_controller.IsEndScreenShown)
        {
            if (Input.GetKeyDown(Key.N)) Request(null, R.NEXT);
            else if (Input.GetKeyDown(Key.Escape)) Request(null, R.HOME);
            return;
        }

        var actor = PressedPlayer(model);
        if (actor == null && Input.GetMouseButtonDown(0)) actor = game.Players.FirstOrDefault(p => p.IsCurrent);
        if (actor != null) Request(actor, R.ACT);
    }

    private void Request(Player? player, string request) => _controller!.HandleRequest(player, request, 0);

    // The first digit key that went down this frame, as the player of that number, if there is one.
    private static Player? PressedPlayer(Halvane model)
    {
        for (var i = 0; i < s_playerKeys.Length; i++)
        {
            if (!Input.GetKeyDown(s_playerKeys[i])) continue;
            return model.TryGetPlayer(out var player, i + 1) ? player : null;
        }

        return null;
    }
}
