/*
 * Checks AudioHandler inside the whole scene, run without a window, by reading back which source
 * plays, the mixer levels in dB and the fade flags. Each test with a SceneFixture creates it
 * first, because the handler is looked up in the scene it brings up, then calls the handler and
 * steps frames, 60 to the second. The fades move only as frames run, so the frame counts decide
 * which point of a ramp is measured. FX_VOLUME and FX_MUSIC are separate levels: one can be faded
 * out while the other is at 0 dB.
 */
using Plinth;
using Plinth.Audio;
using Vantora.GameScene;
using Vantora.GameView;
using GameTests.Stage;

namespace GameTests.Audio;

/// <summary>The sound director in the real scene: the music it picks and the two fades at the end of a round.</summary>
public class AudioHandlerTests
{
    /// <summary>
    /// Drops the bool that GetFloat returns, so the name has to be one the mixer holds.
    /// </summary>
    private static float Level(string name)
    {
        AudioMixer.GetFloat(name, out var dB);
        return dB;
    }

    [Fact]
    public void Without_a_hub_the_menu_music_plays_from_the_start_into_the_music_group()
    {
        using var f = new SceneFixture();
        var audio = Scene.FindFirst<AudioHandler>()!;
        f.Host.RunFrames(1);
        Assert.NotNull(audio.CurrentMusic);
        Assert.Same(audio._menu, audio.CurrentMusic);
        Assert.True(audio.CurrentMusic!.IsPlaying);
        Assert.True(audio.CurrentMusic.Loop);
        Assert.Equal(MixerGroup.Music, audio.CurrentMusic.Output);
        Assert.Equal(MixerGroup.Fx, audio._woosh!.Output);
        Assert.Equal(0f, Level(AudioHandler.FX_VOLUME));
    }

    [Fact]
    public void The_effects_fade_reaches_minus_25_dB_after_one_second_and_minus_50_after_two_then_holds_until_the_next_load()
    {
        using var f = new SceneFixture();
        var audio = Scene.FindFirst<AudioHandler>()!;
        audio.FadeOutFX();
        // The ramp falls 25 dB a second, about 0.42 dB a frame: 60 frames give −25 dB and 120 give
        // −50 dB.
        f.Host.RunFrames(60);
        Assert.Equal(-25f, Level(AudioHandler.FX_VOLUME), 2);
        f.Host.RunFrames(60);
        Assert.Equal(-50f, Level(AudioHandler.FX_VOLUME), 2);
        // The ramp ends on the frame it reaches −50 dB, at most one frame's step below.
        f.Host.RunFrames(1);
        Assert.False(audio.IsFadingFX);
        f.Host.RunFrames(600);
        // With a step of about 0.42 dB, the bound of −51 leaves room for the last step's
        // overshoot, yet would catch a ramp still running through these ten seconds.
        Assert.InRange(Level(AudioHandler.FX_VOLUME), -51f, -50f + 1e-3f);

        // The results music plays at full level over the silent effects.
        audio.PlayMusic(Music.Leaderboard);
        f.Host.RunFrames(1);
        Assert.Equal(0f, Level(AudioHandler.FX_MUSIC));
        Assert.True(audio._musicLeaderboard!.IsPlaying);

        Scene.Load(MainScene.NAME);
        f.Host.RunFrames(2);
        Assert.Equal(0f, Level(AudioHandler.FX_VOLUME));
    }

    [Fact]
    public void The_music_fade_stops_the_music_and_a_piece_started_during_it_is_stopped_when_it_ends()
    {
        using var f = new SceneFixture();
        var audio = Scene.FindFirst<AudioHandler>()!;
        f.Host.RunFrames(1);
        audio.FadeOutMusic();
        f.Host.RunFrames(60);
        Assert.Equal(-25f, Level(AudioHandler.FX_MUSIC), 2);
        Assert.True(audio._menu!.IsPlaying);

        // PlayMusic puts the level at 0 dB at once but leaves the ramp running; the next frame
        // sets it to about −25.4 dB, where the ramp would have been anyway.
        audio.PlayMusic(Music.NoMercy);
        Assert.Equal(0f, Level(AudioHandler.FX_MUSIC));
        Assert.False(audio._menu.IsPlaying);
        f.Host.RunFrames(1);
        // The ramp goes on: the next frame puts the level back on it.
        Assert.InRange(Level(AudioHandler.FX_MUSIC), -26.5f, -25f);
        Assert.True(audio._musicNoMercy!.IsPlaying);
        // In all 60 + 1 + 60 frames have run since the fade began, one more than its two seconds.
        // Its end stops the piece that is current by then, not the one it started on.
        f.Host.RunFrames(60);
        Assert.False(audio.IsFadingMusic);
        Assert.False(audio._musicNoMercy.IsPlaying);

        // The next piece comes back at the normal level.
        audio.PlayMusic(Music.Game);
        f.Host.RunFrames(1);
        Assert.Equal(0f, Level(AudioHandler.FX_MUSIC));
        // No game was created here, so Music.Game comes out as the menu piece and not as _ingame.
        Assert.True(audio._menu.IsPlaying);
    }

    [Fact]
    public void A_scene_loaded_during_a_music_fade_still_plays_its_music_at_the_normal_level()
    {
        using var f = new SceneFixture();
        Scene.FindFirst<AudioHandler>()!.FadeOutMusic();
        f.Host.RunFrames(60);
        Scene.Load(MainScene.NAME);
        f.Host.RunFrames(2);
        // Looked up again because the handler that began the fade belonged to the scene before the
        // load.
        var audio = Scene.FindFirst<AudioHandler>()!;
        Assert.True(audio._menu!.IsPlaying);
        Assert.Equal(0f, Level(AudioHandler.FX_MUSIC));
    }

    [Fact]
    public void A_round_started_from_the_menu_changes_to_the_play_loop_whose_layer_comes_in_as_the_tower_climbs()
    {
        using var f = new SceneFixture();
        var audio = Scene.FindFirst<AudioHandler>()!;
        f.Host.RunFrames(1);
        Assert.Same(audio._menu, audio.CurrentMusic);
        Scene.FindFirst<Vantora.GameLogic.GameLogicCommands>()!.CreateGame(new Vantora.GameModel.GameConfig(Vantora.GameModel.GameMode.Coop));
        f.Host.RunFrames(2);
        Assert.Same(audio._ingame, audio.CurrentMusic);
        Assert.True(audio._ingame!.IsPlaying && audio._ingameLift!.IsPlaying);
        Assert.False(audio._menu!.IsPlaying);
        // A low tower: the layer plays in step, unheard.
        Assert.Equal(0f, audio.LiftShare());
        Assert.Equal(0f, audio._ingameLift.Volume);

        // The round ends: the lose jingle stops both.
        audio.PlayMusic(Music.Lose);
        Assert.False(audio._ingameLift.IsPlaying);
    }

    /// <summary>
    /// The share is 0 up to LIFT_FROM_HEIGHT, 0.5 halfway through the next LIFT_OVER_HEIGHT, 1 at
    /// its end, and stays at 1 for a much taller tower.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(AudioHandler.LIFT_FROM_HEIGHT, 0f)]
    [InlineData(AudioHandler.LIFT_FROM_HEIGHT + AudioHandler.LIFT_OVER_HEIGHT / 2f, 0.5f)]
    [InlineData(AudioHandler.LIFT_FROM_HEIGHT + AudioHandler.LIFT_OVER_HEIGHT, 1f)]
    [InlineData(500f, 1f)]
    public void The_play_loop_builds_with_the_height(float height, float share) =>
        Assert.Equal(share, AudioHandler.LiftShare(height), 4);

    [Fact]
    public void Each_lose_jingle_plays_about_half_the_time_and_a_piece_without_music_restarts_the_current_one()
    {
        using var f = new SceneFixture();
        var audio = Scene.FindFirst<AudioHandler>()!;
        int first = 0, second = 0;
        for (var i = 0; i < 400; i++)
        {
            audio.PlayMusic(Music.Lose);
            if (audio.CurrentMusic == audio._musicLose1) first++;
            else if (audio.CurrentMusic == audio._musicLose2) second++;
        }

        Assert.Equal(400, first + second);
        // An even choice gives 200 of 400 with a standard deviation of 10, so these bounds lie
        // four deviations out.
        Assert.InRange(first, 160, 240);
        Assert.False(audio.CurrentMusic!.Loop);

        var current = audio.CurrentMusic;
        // Half a second moves the piece off its start; without it, a Time of 0 would not prove the
        // restart.
        f.Host.RunFrames(30);
        audio.PlayMusic(Music.Rope);
        Assert.Same(current, audio.CurrentMusic);
        Assert.True(current.IsPlaying);
        Assert.Equal(0f, current.Time);
    }

    [Theory]
    [InlineData(Sound.Woosh, SoundBank.WOOSH)]
    [InlineData(Sound.Cooldown, SoundBank.TICK)]
    [InlineData(Sound.Bell, SoundBank.BELL)]
    public void Each_interface_sound_plays_its_clip(Sound sound, string clip)
    {
        using var f = new SceneFixture();
        var audio = Scene.FindFirst<AudioHandler>()!;
        // The menu's woosh of the scene start is over by now.
        f.Host.RunFrames(60);
        audio.PlaySound(sound);
        // Single throws when none or several of the three play, so this also checks that the other
        // two stay silent.
        var playing = new[] { audio._woosh!, audio._cooldown!, audio._bell! }.Single(s => s.IsPlaying);
        Assert.Equal(clip, playing.Clip!.Name);
        // Nothing is asserted after this call: it passes if a value made by a cast does not throw.
        audio.PlaySound((Sound)7);
    }
}
