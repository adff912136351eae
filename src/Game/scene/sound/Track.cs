namespace Vantora.GameScene;

/// <summary>
/// One instrument's line of a piece: its notes, its envelope, its level, an optional low-pass (Hz, 0 = none) to soften
/// a bright wave, and a vibrato depth in semitones. Notes come from <see cref="Play"/>, written as a little score.
/// </summary>
internal sealed class Track(Instrument instrument, float gain, Envelope envelope, float lowPassHz = 0f, float vibrato = 0f)
{
    private readonly List<Note> _notes = new();

    public Instrument Instrument { get; } = instrument;

    public float Gain { get; } = gain;

    public Envelope Envelope { get; } = envelope;

    public float LowPassHz { get; } = lowPassHz;

    public float Vibrato { get; } = vibrato;

    public IReadOnlyList<Note> Notes => _notes;

    /// <summary>Adds one note.</summary>
    public Track Add(int pitch, int step, int length, float velocity = 0.8f)
    {
        _notes.Add(new Note(pitch, step, length, velocity));
        return this;
    }

    /// <summary>
    /// Adds the notes of <paramref name="score"/> from step <paramref name="atStep"/>, <paramref name="times"/> times in a row.
    /// One token per step, separated by spaces: a note name with octave ("C4", "F#3", "Bb2") or "x" for a drum hit,
    /// "." for a rest, "-" to hold the note before one step more. A trailing "!" accents a note, a trailing "'" plays it soft.
    /// Returns the step after the last token.
    /// </summary>
    public int Play(string score, int atStep = 0, int times = 1, int transpose = 0)
    {
        var tokens = score.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var step = atStep;
        for (var pass = 0; pass < times; pass++)
        {
            var open = -1;
            foreach (var token in tokens)
            {
                if (token == "-")
                {
                    if (open >= 0) _notes[open] = _notes[open] with { Length = _notes[open].Length + 1 };
                }
                else if (token == ".")
                {
                    open = -1;
                }
                else
                {
                    var (pitch, velocity) = Parse(token);
                    _notes.Add(new Note(pitch + transpose, step, 1, velocity));
                    open = _notes.Count - 1;
                }

                step++;
            }
        }

        return step;
    }

    private static (int Pitch, float Velocity) Parse(string token)
    {
        var velocity = 0.8f;
        if (token.EndsWith('!'))
        {
            velocity = 1f;
            token = token[..^1];
        }
        else if (token.EndsWith('\''))
        {
            velocity = 0.5f;
            token = token[..^1];
        }

        if (token is "x" or "X") return (0, token == "X" ? 1f : velocity);
        return (Pitch(token), velocity);
    }

    /// <summary>MIDI pitch of a note name with octave: "C4" is 60, "A4" is 69.</summary>
    public static int Pitch(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a note name (C, D, E, F, G, A or B, then the octave)."),
        };
        var i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"\"{name}\" has no octave.");
        return 12 * (octave + 1) + semitone;
    }
}
