namespace Vantora.GameScene;

/// <summary>
/// A piece for the sequencer: a tempo in beats per minute, four steps to a beat, a length in steps, and its tracks.
/// A loop is exactly its length long and the tails of its last notes wrap to its start; a one-shot piece rings on for
/// <see cref="TailSeconds"/> after its last step and fades out.
/// </summary>
internal sealed class Piece(string name, float bpm, int lengthSteps, bool loop, float tailSeconds = 0f)
{
    /// <summary>Steps in one beat (sixteenth notes).</summary>
    public const int STEPS_PER_BEAT = 4;

    private readonly List<Track> _tracks = new();

    public string Name { get; } = name;

    public float Bpm { get; } = bpm;

    public int LengthSteps { get; } = lengthSteps;

    public bool Loop { get; } = loop;

    public float TailSeconds { get; } = tailSeconds;

    public IReadOnlyList<Track> Tracks => _tracks;

    /// <summary>Samples in one step (not a whole number in general).</summary>
    public double SamplesPerStep => Synth.RATE * 60.0 / Bpm / STEPS_PER_BEAT;

    /// <summary>Samples of the rendered piece: exactly the steps for a loop, plus the tail for a one-shot.</summary>
    public int SampleCount => (int)Math.Round(LengthSteps * SamplesPerStep) + (Loop ? 0 : (int)Math.Round(TailSeconds * Synth.RATE));

    /// <summary>Adds a track and returns it, to be filled.</summary>
    public Track Add(Track track)
    {
        _tracks.Add(track);
        return track;
    }
}
