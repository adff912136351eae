using Plinth;
using Plinth.Audio;
using Plinth.Hubs;

namespace Vantora.GameView;

/// <summary>
/// Plays the music and the three interface sounds, and fades the mixer's music and effects groups out at the end of a
/// round: linear in decibels, from 0 dB to −50 dB in 2 s of game time. The effects come back at the next scene load, the
/// music with the next piece started. Music waits for the phones' hub when one is coming up. The game music is the menu's
/// own loop while no game is under way, and the play loop once a round runs; the play loop builds as the tower climbs, a
/// layer in step with it coming in with the round's height. Main thread only.
/// </summary>
public class AudioHandler : AbstractLocalView
{
    /// <summary>Seconds a fade takes from 0 dB to <see cref="MIN_DB_ATTENUATION"/>.</summary>
    public const float TIME_TO_FADEOUT = 2.0f;

    /// <summary>Level a fade ends at, in decibels.</summary>
    public const float MIN_DB_ATTENUATION = -50.0f;

    /// <summary>The mixer's exposed level of the effects group, decibels.</summary>
    public const string FX_VOLUME = "fx volume";

    /// <summary>The mixer's exposed level of the music group, decibels.</summary>
    public const string FX_MUSIC = "fx music";

    /// <summary>Height (world units) at which the play loop's layer starts to come in, and the climb over which it comes in whole.</summary>
    public const float LIFT_FROM_HEIGHT = 12f, LIFT_OVER_HEIGHT = 40f;

    /// <summary>Share of its full volume the play loop's layer moves per second toward the share the height asks for.</summary>
    public const float LIFT_RATE = 0.5f;

    internal AudioSource? _ingame;
    internal AudioSource? _menu;
    internal AudioSource? _ingameLift;
    internal float _liftVolume = 1f;
    private float _lift;
    internal AudioSource? _musicLose1;
    internal AudioSource? _musicLose2;
    internal AudioSource? _woosh;
    internal AudioSource? _cooldown;
    internal AudioSource? _bell;
    internal AudioSource? _musicLeaderboard;
    internal AudioSource? _musicNoMercy;
    private AudioSource? _currentMusic;
    private bool _fadeOutFX;
    private bool _fadeOutMusic;
    private float _t0FX;
    private float _t0Music;
    private float _initialMusicVolume;
    private ControllerHub? _hub;

    // The music level as the run found it. A scene that loads while a music fade is half done must not take the faded
    // level for the normal one, or every later piece of the run would play that quietly.
    private static float? s_nominalMusicVolume;

    /// <summary>The music source last started, or null.</summary>
    public AudioSource? CurrentMusic => _currentMusic;

    /// <summary>Whether the effects fade is running.</summary>
    public bool IsFadingFX => _fadeOutFX;

    /// <summary>Whether the music fade is running.</summary>
    public bool IsFadingMusic => _fadeOutMusic;

    /// <summary>Forgets the run's music level (tests start a fresh run).</summary>
    internal static void ResetRun() => s_nominalMusicVolume = null;

    public override void VAwake()
    {
        base.VAwake();
        AudioMixer.SetFloat(FX_VOLUME, 0f);
        _fadeOutFX = _fadeOutMusic = false;
        if (s_nominalMusicVolume is not { } nominal)
        {
            AudioMixer.GetFloat(FX_MUSIC, out nominal);
            s_nominalMusicVolume = nominal;
        }
        _initialMusicVolume = nominal;
        _hub = Scene.FindFirst<ControllerHub>();
        if (_hub is { Enabled: true })
        {
            _hub.Ready += OnHubReady;
            if (!_hub.IsPluginReady) return;
        }
        PlayMusic(Music.Game);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_hub is { Enabled: true }) _hub.Ready -= OnHubReady;
    }

    /// <summary>The hub is up: the game music starts (the code is not used).</summary>
    public void OnHubReady(string code) => PlayMusic(Music.Game);

    /// <summary>
    /// Stops the music playing and starts <paramref name="music"/> from its start at the normal music level; the lose
    /// music is one of two jingles, each half of the time. A value without a piece of its own restarts the current music.
    /// </summary>
    public void PlayMusic(Music music)
    {
        StopMusic();
        AudioMixer.SetFloat(FX_MUSIC, _initialMusicVolume);
        var source = music switch
        {
            Music.Game => IsAtMenu ? _menu ?? _ingame : _ingame,
            Music.NoMercy => _musicNoMercy,
            Music.Lose => Rng.Range(0, 2) == 1 ? _musicLose1 : _musicLose2,
            Music.Leaderboard => _musicLeaderboard,
            _ => _currentMusic,
        };
        _currentMusic = source;
        if (source is { IsLive: true }) source.Play();
        if (source != null && source == _ingame && _ingameLift is { IsLive: true } lift)
        {
            // Started with the play loop, so the two stay in step; silent until the tower climbs.
            _lift = LiftShare(CurrentHeight);
            lift.Volume = _liftVolume * _lift;
            lift.Play();
        }
    }

    /// <summary>Stops the music last started (with the play loop's layer).</summary>
    public void StopMusic()
    {
        _currentMusic?.Stop();
        _ingameLift?.Stop();
    }

    /// <summary>The share of its volume the play loop's layer has now (0 = not heard).</summary>
    public float LiftShare() => _lift;

    /// <summary>The share of the play loop's layer a tower of <paramref name="height"/> world units asks for.</summary>
    public static float LiftShare(float height) => Math.Clamp((height - LIFT_FROM_HEIGHT) / LIFT_OVER_HEIGHT, 0f, 1f);

    // No game under way: the party is in the menu.
    private static bool IsAtMenu => Vantora.GameLogic.HalvaneCtrl.Model?.CurrentGame == null;

    private static float CurrentHeight => Vantora.GameLogic.HalvaneCtrl.Model?.CurrentGame?.CurrentRound?.HeightLevel ?? 0f;

    /// <summary>Plays one of the interface sounds; other values do nothing.</summary>
    public void PlaySound(Sound sound)
    {
        var source = sound switch
        {
            Sound.Woosh => _woosh,
            Sound.Cooldown => _cooldown,
            Sound.Bell => _bell,
            _ => null,
        };
        if (source is { IsLive: true }) source.Play();
    }

    /// <summary>Starts (or restarts) the effects fade from now.</summary>
    public void FadeOutFX()
    {
        _fadeOutFX = true;
        _t0FX = Time.GameTime;
    }

    /// <summary>Starts (or restarts) the music fade from now; the music stops when it ends.</summary>
    public void FadeOutMusic()
    {
        _fadeOutMusic = true;
        _t0Music = Time.GameTime;
    }

    public override void VUpdate()
    {
        base.VUpdate();
        // A round started under the menu's music (a mode started from the menu, without a scene load): play begins.
        if (_menu != null && _currentMusic == _menu && _menu.IsPlaying && !_fadeOutMusic
            && Vantora.GameLogic.HalvaneCtrl.Model?.CurrentGame?.CurrentRound is { State: Vantora.GameModel.RoundState.Started })
            PlayMusic(Music.Game);
        if (_ingameLift is { IsPlaying: true } lift)
        {
            var target = LiftShare(CurrentHeight);
            var step = LIFT_RATE * Time.DeltaTime;
            _lift = _lift < target ? MathF.Min(target, _lift + step) : MathF.Max(target, _lift - step);
            lift.Volume = _liftVolume * _lift;
        }
        var now = Time.GameTime;
        if (_fadeOutFX)
        {
            var level = Ramp(now - _t0FX);
            AudioMixer.SetFloat(FX_VOLUME, level);
            if (level <= MIN_DB_ATTENUATION) _fadeOutFX = false;
        }

        if (_fadeOutMusic)
        {
            var level = Ramp(now - _t0Music);
            AudioMixer.SetFloat(FX_MUSIC, level);
            if (level <= MIN_DB_ATTENUATION)
            {
                _fadeOutMusic = false;
                StopMusic();
            }
        }
    }

    private static float Ramp(float seconds) => seconds / TIME_TO_FADEOUT * MIN_DB_ATTENUATION;
}
