/*
 * Builds the score of each piece as data; nothing here makes sound. A method creates a new Piece,
 * adds tracks, and fills them from a table of chords by bar, from step patterns written as text,
 * or from both, then returns it. MusicBank.Compose gathers the menu, play, lose and results music,
 * and Sequencer.Render turns a piece into samples. Methods share just the envelopes and chord
 * tables below, which they read and do not write. Rendering scales the finished mix to a fixed
 * peak, so track gains set the balance within a piece and not its final loudness.
 */
namespace Vantora.GameScene;

/// <summary>
/// The game's music, written for the sequencer: the menu loop, the play loop with the layer that joins it as the tower
/// climbs, the NoMercy battle loop, two lose jingles, the results loop, and the gauge's full chime. Sixteen steps make a bar.
/// </summary>
internal static class Pieces
{
    /// <summary>
    /// Four beats of Piece.STEPS_PER_BEAT. The text patterns and the step offsets inside the bars
    /// are written for 16, so changing this number alone would pull them apart.
    /// </summary>
    private const int BAR = 16;

    private static readonly Envelope s_bass = new(0.004f, 0.12f, 0.7f, 0.05f);
    /// <summary>
    /// At 120 BPM a one-step note lasts 0.125 s: it peaks at 0.003 s, has dropped to 0.35 by 0.093
    /// s, then fades over 0.06 s, slightly under the next note.
    /// </summary>
    private static readonly Envelope s_pluck = new(0.003f, 0.09f, 0.35f, 0.06f);
    private static readonly Envelope s_lead = new(0.006f, 0.15f, 0.65f, 0.09f);
    /// <summary>
    /// The level settles at 0.7 after 0.85 s. The 0.7 s release overlaps the next bar's chord and
    /// hides the change; in a loop the last chord's release wraps onto the first bar.
    /// </summary>
    private static readonly Envelope s_pad = new(0.25f, 0.6f, 0.7f, 0.7f);
    /// <summary>
    /// The sequencer gives drums their own built-in decay and reads a track's envelope for pitched
    /// voices alone, so these values do not shape the drum sounds.
    /// </summary>
    private static readonly Envelope s_hit = new(0.001f, 0.05f, 1f, 0.01f);

    // Chord tones from the root up, in semitones.
    private static readonly int[] s_major = [0, 4, 7, 12], s_minor = [0, 3, 7, 12], s_major7 = [0, 4, 7, 11], s_minor7 = [0, 3, 7, 10];

    /// <summary>The menu while the party gathers: easy and warm, F major, 100 BPM, eight bars (19.2 s), no drums to speak of.</summary>
    public static Piece Menu()
    {
        // The name must equal MusicBank.MENU: clips are stored under the piece's name and looked
        // up by that constant. The same holds for the other pieces that MusicBank gathers.
        var piece = new Piece("Menu", 100f, 8 * BAR, loop: true);
        (string Root, int[] Chord)[] bars = [("F3", s_major7), ("D3", s_minor7), ("A#2", s_major7), ("C3", s_major), ("F3", s_major7), ("A2", s_minor7), ("A#2", s_major7), ("C3", s_major)];

        var pad = piece.Add(new Track(Instrument.Triangle, 0.2f, s_pad));
        var bass = piece.Add(new Track(Instrument.Triangle, 0.75f, s_bass));
        var arp = piece.Add(new Track(Instrument.Square, 0.08f, s_pluck, lowPassHz: 1600f));
        for (var b = 0; b < bars.Length; b++)
        {
            var (name, chord) = bars[b];
            var root = Track.Pitch(name);
            foreach (var tone in chord) pad.Add(root + tone, b * BAR, BAR, 0.7f);
            bass.Add(root - 12, b * BAR, 6, 0.9f);
            // The fifth above the low root: for F3 (53) the bass plays 41, then 48, then 41 again.
            bass.Add(root - 12 + 7, b * BAR + 8, 4, 0.6f);
            bass.Add(root - 12, b * BAR + 12, 3, 0.6f);
            // Indexes into the chord's four tones. Over F3 the six notes, two steps apart from
            // step 2, are F4, C5, A4, E5, C5, A4, and the figure ends at step 14.
            int[] order = [0, 2, 1, 3, 2, 1];
            for (var s = 0; s < 6; s++) arp.Add(root + 12 + chord[order[s]], b * BAR + 2 + s * 2, 2, s == 0 ? 0.9f : 0.6f);
        }

        // A row is one bar of 16 tokens, eight rows filling the 128 steps. A token added or
        // dropped shifts everything after it off its chord, and the space ending a row keeps its
        // last token apart from the next row's first.
        piece.Add(new Track(Instrument.Triangle, 0.5f, s_lead, vibrato: 0.2f)).Play(
            "A4 - - - C5 - - - F5 - - - E5 - C5 - " +
            "D5 - - - - - A4 - C5 - - - - - . . " +
            "D5 - - - C5 - - - A#4 - - - A4 - G4 - " +
            "G4 - - - - - - - E4 - G4 - C5 - - . " +
            "A4 - - - C5 - - - F5 - - - G5 - A5 - " +
            "E5 - - - - - C5 - A4 - - - - - . . " +
            "D5 - - - F5 - - - A#5 - - - A5 - G5 - " +
            "G5 - - - - - - - E5 - - - . . . .");

        piece.Add(new Track(Instrument.Kick, 0.45f, s_hit)).Play("x . . . . . . . . . . . . . . .", 0, 8);
        // Hat and snare noise is seeded from the track's index and the note's index, so adding a
        // track before this one changes the exact noise, though not the rhythm.
        piece.Add(new Track(Instrument.Hat, 0.08f, s_hit)).Play(". . x' . . . x' . . . x' . . . x' .", 0, 8);
        return piece;
    }

    /// <summary>Play: bright and bouncy, C major, 120 BPM, eight bars (16 s).</summary>
    public static Piece Game()
    {
        var piece = new Piece("Game", 120f, 8 * BAR, loop: true);
        (string Root, int[] Chord)[] bars = [("C", s_major), ("G", s_major), ("A", s_minor), ("F", s_major), ("C", s_major), ("G", s_major), ("F", s_major), ("G", s_major)];

        var bass = piece.Add(new Track(Instrument.Triangle, 1f, s_bass));
        var arp = piece.Add(new Track(Instrument.Square, 0.16f, s_pluck, lowPassHz: 2400f));
        for (var b = 0; b < bars.Length; b++)
        {
            var root = Track.Pitch(bars[b].Root + "2");
            // Keeps the bass between G1 and F2: G2 (43) drops to 31 and A2 (45) to 33, while C2
            // (36) and F2 (41) stay.
            if (root > Track.Pitch("F2")) root -= 12;
            // The figure is written in C and moved to the bar's root: G1 gives 31 - 36 = -5, F2
            // gives +5.
            bass.Play("C2 - C3 . C2 - C3 . C2 - G2 . C2 - C3 .", b * BAR, transpose: root - Track.Pitch("C2"));
            // Runs through the four chord tones once per beat, two octaves above the bass root,
            // with the first of each four louder.
            for (var s = 0; s < BAR; s++) arp.Add(root + 24 + bars[b].Chord[s % 4], b * BAR + s, 1, s % 4 == 0 ? 0.9f : 0.6f);
        }

        piece.Add(new Track(Instrument.Square, 0.32f, s_lead, lowPassHz: 4000f, vibrato: 0.15f)).Play(
            "E5 - G5 - C6 - - . G5 - E5 - C5 - D5 - " +
            "D5 - - - B4 - D5 - G5 - - - . . . . " +
            "C5 - E5 - A5 - - . G5 - E5 - C5 - E5 - " +
            "F5 - - - E5 - C5 - A4 - - - . . . . " +
            "E5 - G5 - C6 - - . D6 - C6 - G5 - E5 - " +
            "D5 - - - G5 - B5 - D6 - - - . . B5 - " +
            "C6 - A5 - F5 - A5 - C6 - - - A5 - F5 - " +
            "G5 - - - - - - . B4 - C5 - D5 - - .");

        piece.Add(new Track(Instrument.Kick, 1f, s_hit)).Play("X . . . x . . . X . . . x . . .", 0, 8);
        var snare = piece.Add(new Track(Instrument.Snare, 0.5f, s_hit));
        // Stops after seven bars so that the last bar holds the fill alone; voices are summed, so
        // overlapping patterns would double the shared hits.
        snare.Play(". . . . X . . . . . . . X . . .", 0, 7);
        snare.Play(". . . . X . . . . . . . X . x x", 7 * BAR);
        piece.Add(new Track(Instrument.Hat, 0.28f, s_hit)).Play("x' . X . x' . X . x' . X . x' . X .", 0, 8);
        return piece;
    }

    /// <summary>
    /// What joins the play loop as the tower climbs, in step with it (same tempo and length): a held organ chord, an
    /// off-beat octave pulse, a high answering line, claps and running hats.
    /// </summary>
    public static Piece GameLift()
    {
        // Tempo and length decide the sample count, so they must match Game's for the two loops to
        // stay aligned. The chord table below also repeats Game's; change both together or the
        // layers clash.
        var piece = new Piece("Game Lift", 120f, 8 * BAR, loop: true);
        (string Root, int[] Chord)[] bars = [("C", s_major), ("G", s_major), ("A", s_minor), ("F", s_major), ("C", s_major), ("G", s_major), ("F", s_major), ("G", s_major)];
        var pulse = piece.Add(new Track(Instrument.Saw, 0.2f, s_pluck, lowPassHz: 1200f));
        var organ = piece.Add(new Track(Instrument.Square, 0.05f, s_pad, lowPassHz: 1800f));
        for (var b = 0; b < bars.Length; b++)
        {
            var root = Track.Pitch(bars[b].Root + "3");
            // The same folding as in Game, one octave higher: roots lie between G2 (43) and F3
            // (53).
            if (root > Track.Pitch("F3")) root -= 12;
            // Hits steps 2, 6, 10 and 14, halfway through the beats: the root at 2 and 10, its
            // octave at 6 and 14.
            for (var s = 2; s < BAR; s += 4) pulse.Add(root + (s % 8 == 2 ? 0 : 12), b * BAR + s, 2, 0.8f);
            // Takes the first three tones, leaving out the octave that doubles the root.
            foreach (var tone in bars[b].Chord[..3]) organ.Add(root + 12 + tone, b * BAR, BAR, 0.7f);
        }

        // Rests until step 10 in the first seven bars and until step 8 in the last, leaving the
        // start of the bar to Game's melody.
        piece.Add(new Track(Instrument.Square, 0.2f, s_lead, lowPassHz: 5000f, vibrato: 0.1f)).Play(
            ". . . . . . . . . . G6 - E6 - - - " +
            ". . . . . . . . . . B5 - D6 - G6 - " +
            ". . . . . . . . . . A6 - E6 - - - " +
            ". . . . . . . . . . C6 - F6 - A6 - " +
            ". . . . . . . . . . G6 - E6 - C6 - " +
            ". . . . . . . . . . D6 - G6 - B6 - " +
            ". . . . . . . . . . A6 - F6 - C6 - " +
            ". . . . . . . . B5 - D6 - G6 - - -");

        piece.Add(new Track(Instrument.Snare, 0.16f, s_hit)).Play(". . . . X . . x' . . . . X . . .", 0, 8);
        piece.Add(new Track(Instrument.Hat, 0.08f, s_hit)).Play("x' x' x x' x' x' x x' x' x' x x' x' x' x x'", 0, 8);
        return piece;
    }

    /// <summary>NoMercy: driving and tense, A minor, 150 BPM, eight bars (12.8 s).</summary>
    public static Piece NoMercy()
    {
        var piece = new Piece("NoMercy", 150f, 8 * BAR, loop: true);
        (string Root, int[] Chord)[] bars = [("A", s_minor), ("A", s_minor), ("F", s_major), ("G", s_major), ("A", s_minor), ("A", s_minor), ("F", s_major), ("E", s_major)];

        var bass = piece.Add(new Track(Instrument.Saw, 0.42f, s_bass, lowPassHz: 900f));
        var stabs = piece.Add(new Track(Instrument.Square, 0.1f, s_pluck, lowPassHz: 2200f));
        for (var b = 0; b < bars.Length; b++)
        {
            var root = Track.Pitch(bars[b].Root + "1");
            if (root < Track.Pitch("D1")) root += 12;
            // Written in A: an F bar has root 29, so the whole figure moves by 29 - 33 = -4.
            bass.Play("A1 . A2 . A1 . A2 . A1 . A2 . A1 A2 A1 A2", b * BAR, transpose: root - Track.Pitch("A1"));
            // Three-note chords three octaves above the bass root, A4, C5 and E5 over A1. The last
            // stab is the loudest and comes at step 13, a step before the even spacing would put
            // it.
            foreach (var tone in bars[b].Chord[..3])
                foreach (var s in (int[])[2, 6, 10, 13])
                    stabs.Add(root + 36 + tone, b * BAR + s, 1, s == 13 ? 1f : 0.7f);
        }

        piece.Add(new Track(Instrument.Saw, 0.22f, s_lead, lowPassHz: 3000f, vibrato: 0.2f)).Play(
            "A4 - - C5 - - E5 - D5 - C5 - B4 - C5 - " +
            "A4 - - - - - . . E4 - A4 - B4 - C5 - " +
            "D5 - - C5 - - A4 - C5 - - - F5 - E5 - " +
            "D5 - - - B4 - - - G4 - B4 - D5 - - - " +
            "E5 - - G5 - - A5 - G5 - E5 - D5 - E5 - " +
            "C5 - - - A4 - - - . . A4 - C5 - E5 - " +
            "F5 - - E5 - - D5 - C5 - - - A4 - C5 - " +
            "B4 - - - G#4 - - - E4 - G#4 - B4 - D5 -");

        piece.Add(new Track(Instrument.Kick, 1f, s_hit)).Play("X . . . X . . . X . . . X . . x", 0, 8);
        var snare = piece.Add(new Track(Instrument.Snare, 0.55f, s_hit));
        snare.Play(". . . . X . . x' . . . . X . . .", 0, 7);
        snare.Play(". . . . X . . x' . . X . X x X X", 7 * BAR);
        // The closing dash holds the last hit for two steps, and the sequencer rings a hat longer
        // than one step for 0.3 s instead of 0.07 s.
        piece.Add(new Track(Instrument.Hat, 0.22f, s_hit)).Play("x x' X x' x x' X x' x x' X x' x x' X -", 0, 8);
        return piece;
    }

    /// <summary>The first lose jingle: a muted horn sinking by half steps onto a long wobbling note (3.5 s).</summary>
    public static Piece Lose1()
    {
        // 20 steps of 0.15 s plus the tail make 3.5 s. Voices are cut at the buffer's end, so the
        // tail must outlast the longest release below, 0.4 s.
        var piece = new Piece("Lose 1", 100f, 20, loop: false, tailSeconds: 0.5f);
        // Vibrato is a depth in semitones and sets in 0.12 s after a note starts, so it is heard
        // longest on the final E4, held for 1.2 s.
        piece.Add(new Track(Instrument.Square, 0.5f, new Envelope(0.02f, 0.2f, 0.75f, 0.25f), lowPassHz: 1400f, vibrato: 0.35f))
            .Play("G4 - - . F#4 - - . F4 - - . E4 - - - - - - -");
        piece.Add(new Track(Instrument.Triangle, 0.9f, new Envelope(0.01f, 0.3f, 0.6f, 0.4f)))
            .Play("C3 - - . B2 - - . Bb2 - - . A2 - - - - - - -");
        piece.Add(new Track(Instrument.Kick, 0.8f, s_hit)).Play("x . . . . . . . . . . . x");
        return piece;
    }

    /// <summary>The second lose jingle: a tumbling run down to a low minor chord and one soft thump (3.9 s).</summary>
    public static Piece Lose2()
    {
        var piece = new Piece("Lose 2", 120f, 28, loop: false, tailSeconds: 0.4f);
        piece.Add(new Track(Instrument.Square, 0.3f, new Envelope(0.005f, 0.12f, 0.55f, 0.2f), lowPassHz: 2500f, vibrato: 0.1f))
            .Play("E5 - D5 - C5 - A4 - G#4 - - - E4 - - - C4 - - - - - - - - - - -");
        var pad = piece.Add(new Track(Instrument.Triangle, 0.45f, new Envelope(0.05f, 0.4f, 0.6f, 0.4f)));
        // The chord enters with the melody's low C4 at step 16 and is held to step 28, the last.
        // Its 0.4 s release equals the tail, so it reaches silence as the piece ends.
        foreach (var tone in (string[])["A2", "E3", "C4"]) pad.Add(Track.Pitch(tone), 16, 12, 0.8f);
        piece.Add(new Track(Instrument.Kick, 0.9f, s_hit)).Play("x . . . . . . . . . . . . . . . x");
        piece.Add(new Track(Instrument.Hat, 0.2f, s_hit)).Play(". . x' . . . x' . . . x' . x' . x' .");
        return piece;
    }

    /// <summary>Results: relaxed seventh chords, 96 BPM, eight bars (20 s).</summary>
    public static Piece Leaderboard()
    {
        var piece = new Piece("Leaderboard", 96f, 8 * BAR, loop: true);
        (string Root, int[] Chord)[] bars = [("F3", s_major7), ("E3", s_minor7), ("D3", s_minor7), ("C3", s_major7)];

        var pad = piece.Add(new Track(Instrument.Triangle, 0.22f, s_pad));
        var bass = piece.Add(new Track(Instrument.Triangle, 0.8f, s_bass));
        for (var b = 0; b < 8; b++)
        {
            // Four chords serve eight bars, so the progression plays twice under a melody that
            // differs the second time.
            var (name, chord) = bars[b % bars.Length];
            var root = Track.Pitch(name);
            foreach (var tone in chord) pad.Add(root + tone, b * BAR, BAR, 0.8f);
            bass.Add(root - 12, b * BAR, 6, 0.9f);
            // Root - 5 is the fifth above the low root (-12 + 7), placed at step 10, where the
            // soft second kick also falls.
            bass.Add(root - 5, b * BAR + 10, 4, 0.7f);
        }

        piece.Add(new Track(Instrument.Square, 0.18f, s_lead, lowPassHz: 1800f, vibrato: 0.1f)).Play(
            ". . A4 - C5 - E5 - - - D5 - C5 - - - " +
            "B4 - - - G4 - - - . . E4 - G4 - B4 - " +
            "A4 - - - F4 - A4 - C5 - - - D5 - - - " +
            "E5 - - - - - - - . . . . G4 - - - " +
            ". . C5 - E5 - G5 - - - F5 - E5 - - - " +
            "D5 - - - B4 - - - G4 - - - B4 - D5 - " +
            "C5 - - - A4 - - - F4 - A4 - D5 - C5 - " +
            "B4 - - - G4 - - - E4 - - - - - - -");

        piece.Add(new Track(Instrument.Kick, 0.6f, s_hit)).Play("x . . . . . . . . . x' . . . . .", 0, 8);
        piece.Add(new Track(Instrument.Snare, 0.18f, s_hit)).Play(". . . . . . . . x . . . . . . .", 0, 8);
        piece.Add(new Track(Instrument.Hat, 0.12f, s_hit)).Play("x . x' . x . x' . x . x' . x . x' .", 0, 8);
        return piece;
    }

    /// <summary>The Coop gauge full: a quick rising sparkle of a major chord (1.35 s).</summary>
    public static Piece GaugeFull()
    {
        var piece = new Piece("Gauge Full", 160f, 8, loop: false, tailSeconds: 0.6f);
        // The long release makes the quick notes pile up into a chord: a one-step note (0.094 s)
        // is let go at about 0.72 of full level and fades over 0.5 s, within the 0.6 s tail.
        var sparkle = new Envelope(0.002f, 0.2f, 0.4f, 0.5f);
        piece.Add(new Track(Instrument.Square, 0.25f, sparkle, lowPassHz: 5000f)).Play("C6 E6 G6 C7 - - - -");
        piece.Add(new Track(Instrument.Triangle, 0.6f, sparkle)).Play("C5 E5 G5 C6 - - - -");
        // Lands with the top note at step 3 and is held, which selects the long hat.
        piece.Add(new Track(Instrument.Hat, 0.3f, s_hit)).Play(". . . X - - - -");
        return piece;
    }
}
