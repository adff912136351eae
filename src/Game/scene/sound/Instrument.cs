namespace Vantora.GameScene;

/// <summary>The sequencer's voices: three pitched oscillators and three drums.</summary>
internal enum Instrument
{
    /// <summary>A square wave: bright, for leads and chords.</summary>
    Square,

    /// <summary>A triangle wave: soft, for bass and pads.</summary>
    Triangle,

    /// <summary>A sawtooth: buzzing, for tense basses and leads.</summary>
    Saw,

    /// <summary>A sine whose pitch falls fast: the bass drum. Pitch is ignored.</summary>
    Kick,

    /// <summary>Noise with a short body tone: the snare. Pitch is ignored.</summary>
    Snare,

    /// <summary>High, short noise: the hi-hat. Pitch is ignored.</summary>
    Hat,
}
