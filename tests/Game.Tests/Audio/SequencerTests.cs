/*
 * Checks the music from score to samples: note names and score text become notes in a Track,
 * tracks make up a Piece, and Sequencer.Render turns that into samples. The finished pieces are
 * read through MusicBank, while the tests of wrapping and of score reading build small tracks of
 * their own, whose results can be worked out by hand. The expected lengths rest on 44,100 samples
 * a second and four steps to a beat, so changing either means working them out again.
 */
using Vantora.GameScene;

namespace GameTests.Audio;

/// <summary>The music sequencer: exact loops whose tails wrap, the same bytes every time, nothing beyond full scale.</summary>
public class SequencerTests
{
    public static TheoryData<string> AllPieces => new(MusicBank.Names);

    /// <summary>
    /// Single throws if the bank has no piece of that name or has two, so a duplicate name fails
    /// here too.
    /// </summary>
    private static Piece Compose(string name) => MusicBank.Compose().Single(p => p.Name == name);

    /// <summary>
    /// Samples are steps / 4 × 60 / bpm × 44,100: at 100 bpm, 128 steps are 32 beats or 19.2 s,
    /// hence 846,720. At 120 bpm one step is 5,512.5 samples, so rounding each step by itself would
    /// miss the total. GAME and GAME_LIFT need equal lengths to stay in step while looping.
    /// </summary>
    [Theory]
    [InlineData(MusicBank.MENU, 100f, 128, 846720)]
    [InlineData(MusicBank.GAME, 120f, 128, 705600)]
    [InlineData(MusicBank.GAME_LIFT, 120f, 128, 705600)]
    [InlineData(MusicBank.NO_MERCY, 150f, 128, 564480)]
    [InlineData(MusicBank.LEADERBOARD, 96f, 128, 882000)]
    public void A_loop_is_exactly_its_steps_long_in_samples(string name, float bpm, int steps, int samples)
    {
        var piece = Compose(name);
        Assert.True(piece.Loop);
        Assert.Equal(bpm, piece.Bpm);
        Assert.Equal(steps, piece.LengthSteps);
        Assert.Equal(samples, MusicBank.Get(name).SampleCount);
        Assert.True(MusicBank.Loops.Contains(name));
    }

    [Theory]
    [InlineData(MusicBank.LOSE_1)]
    [InlineData(MusicBank.LOSE_2)]
    public void A_lose_jingle_lasts_three_to_four_seconds_and_ends_in_silence(string name)
    {
        var clip = MusicBank.Get(name);
        Assert.InRange(clip.Length, 3f, 4f);
        Assert.False(MusicBank.Loops.Contains(name));
        Assert.Equal(0f, clip.Samples[^1]);
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Every_piece_renders_the_same_samples_every_time_and_never_beyond_full_scale(string name)
    {
        var once = Sequencer.Render(Compose(name));
        // Composed again as well as rendered again, so a difference in the score would show up
        // too.
        var again = Sequencer.Render(Compose(name));
        Assert.True(once.AsSpan().SequenceEqual(again), $"{name} differs between two renders");
        var peak = 0f;
        foreach (var s in once)
        {
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // The lower bound catches a piece that renders almost silent; the small addition allows
        // for float rounding at the peak.
        Assert.InRange(peak, 0.5f, Synth.PEAK + 1e-6f);
    }

    [Theory]
    [InlineData(MusicBank.GAME)]
    [InlineData(MusicBank.NO_MERCY)]
    [InlineData(MusicBank.LEADERBOARD)]
    public void The_seam_of_a_loop_is_no_bigger_a_step_than_its_neighbours_take(string name)
    {
        // In a loop the last sample is followed by the first, so their difference is the step
        // heard at the seam.
        var s = MusicBank.Get(name).Samples;
        var seam = MathF.Abs(s[0] - s[^1]);
        // The typical step between two neighbouring samples of the piece itself.
        var steps = new float[s.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The seam may be as large as the step at 99% of the sorted list: 705,600 samples have
        // 705,599 steps, which gives index 698,543.
        Assert.True(seam <= steps[steps.Length * 99 / 100], $"seam step {seam} against {steps[steps.Length * 99 / 100]} at the 99th percentile");
    }

    [Fact]
    public void A_note_ringing_past_the_end_of_a_loop_carries_on_from_its_start()
    {
        var pad = new Envelope(0.01f, 0.1f, 0.8f, 0.3f);
        Piece Build(bool loop)
        {
            // The note takes steps 12 to 15 of 16, so it is let go exactly at the loop's end and
            // its whole release falls past it.
            var p = new Piece("wrap", 120f, 16, loop, tailSeconds: 1f);
            p.Add(new Track(Instrument.Triangle, 1f, pad)).Add(Track.Pitch("A3"), 12, 4);
            return p;
        }

        var looped = Sequencer.Render(Build(loop: true));
        var once = Sequencer.Render(Build(loop: false));
        // 16 steps at 120 bpm are 2 s, or 88,200 samples. The comparison below stops at 13,000,
        // just inside the 0.3 s (13,230 samples) of the envelope's last value.
        Assert.Equal(88200, looped.Length);
        // The loop begins with the release of the note that started at step 12, sample for sample as the one-shot rings on.
        for (var i = 0; i < 13000; i += 97)
            Assert.Equal(once[looped.Length + i], looped[i], 4);
        // Guards against a false pass: two silent stretches would match as well.
        Assert.True(MathF.Abs(looped[200]) > 0.01f, "the tail did not wrap");
    }

    /// <summary>
    /// The pitch is 12 × (octave + 1) plus the semitones above C: F#3 is 48 + 6 = 54. The minus in
    /// C-1 belongs to the octave, which makes it 0.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C-1", 0)]
    public void Note_names_read_as_midi_pitches(string name, int pitch) => Assert.Equal(pitch, Track.Pitch(name));

    [Fact]
    public void A_score_holds_notes_with_dashes_rests_with_dots_and_marks_accents()
    {
        var track = new Track(Instrument.Square, 1f, new Envelope(0.01f, 0.1f, 0.5f, 0.1f));
        // Each of the seven tokens takes one step, so two passes from step 16 end at 30 and the
        // second begins at 23. A dash lengthens the note before it: C4 lasts 2 steps, and x' with
        // two dashes lasts 3.
        var end = track.Play("C4 - . E4! x' - -", atStep: 16, times: 2);
        Assert.Equal(16 + 14, end);
        Assert.Equal(new Note(60, 16, 2, 0.8f), track.Notes[0]);
        Assert.Equal(new Note(64, 19, 1, 1f), track.Notes[1]);
        Assert.Equal(new Note(0, 20, 3, 0.5f), track.Notes[2]);
        Assert.Equal(new Note(60, 23, 2, 0.8f), track.Notes[3]);
        Assert.Equal(6, track.Notes.Count);
    }
}
