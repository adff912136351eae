namespace Plinth.Audio;

/// <summary>
/// Plays a clip into a mixer group. A source plays only while live: deactivating or destroying its object
/// stops it, so a sound meant to outlive its owner is first detached from it (its object reparented), played,
/// then its object destroyed after the sound's length. Playback runs on unscaled time: the time scale never
/// slows or stops it (silence comes from the mixer and the listener). Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private AudioClip? _playingClip;
    private float _lastGain = -1f;
    private bool _lastLoop;

    /// <summary>The clip <see cref="Play"/> starts. Changing it does not affect a sound already playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Starts over at the end of the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Source volume, 0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Mixer group the sound plays into. Default Fx.</summary>
    public MixerGroup Output { get; set; } = MixerGroup.Fx;

    /// <summary>Plays whenever the source becomes live (its object is activated).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Playing now: from <see cref="Play"/> until the clip ends (never, when looping), <see cref="Stop"/>, or the source stops being live.</summary>
    public bool IsPlaying => _playingClip != null;

    /// <summary>Seconds into the clip of the current pass.</summary>
    public float Time { get; private set; }

    /// <summary>Linear gain heard: volume × group gain (with Master) × listener volume.</summary>
    public float EffectiveGain => _volume * AudioMixer.GetGain(Output) * AudioListener.Volume;

    internal int Voice { get; set; }

    /// <summary>
    /// Plays <see cref="Clip"/> from its start, restarting it if it already plays. Without a clip nothing
    /// plays; a source that is not live logs a warning and stays silent.
    /// </summary>
    public void Play()
    {
        if (IsDestroyed || !IsLive)
        {
            Log.Warning($"AudioSource on \"{Object.Name}\" cannot play while its object is inactive, disabled or destroyed.", this);
            return;
        }
        if (IsPlaying) Stop();
        if (Clip == null) return;
        _playingClip = Clip;
        Time = 0;
        _lastGain = EffectiveGain;
        _lastLoop = Loop;
        Voice = AudioSystem.StartVoice(this, Clip, _lastGain, Loop);
    }

    /// <summary>Stops the sound at once; nothing happens when none plays.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        AudioSystem.StopVoice(this);
        Voice = 0;
        _playingClip = null;
        Time = 0;
    }

    /// <summary>Once a frame: advance by unscaled seconds, end a finished pass, push a changed gain.</summary>
    internal void Tick(float dt)
    {
        var clip = _playingClip!;
        Time += dt;
        if (Time >= clip.Length)
        {
            if (!Loop || clip.Length <= 0)
            {
                Stop();
                return;
            }
            Time %= clip.Length;
        }
        var gain = EffectiveGain;
        if (gain != _lastGain || Loop != _lastLoop)
        {
            _lastGain = gain;
            _lastLoop = Loop;
            AudioSystem.UpdateVoice(this, gain, Loop);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();
}
