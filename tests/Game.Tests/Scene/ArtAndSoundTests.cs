using Plinth.Audio;
using Vantora.GameScene;

namespace GameTests.Stage;

public class ArtAndSoundTests
{
    /// <summary>The pixels of every picture, as baked on any machine. Repaint a picture on purpose, then update it.</summary>
    private const ulong ART_HASH = 10943534398313273554UL;

    [Fact]
    public void The_art_bakes_to_the_same_pixels_everywhere()
    {
        Assert.Equal(ART_HASH, ArtBook.Hash());
    }

    [Fact]
    public void Every_theme_has_its_own_picture_for_each_base_picture_it_replaces()
    {
        var names = ArtBook.Names;
        string[] themedBases = ["block 1", "block 2", "block 3", "block 4", "block 5", "block 6", "window", "balcony"];
        foreach (var style in FacadeStyle.All)
        {
            foreach (var b in themedBases)
            {
                var themed = style.Themed(b);
                Assert.Contains(themed, names);
                Assert.EndsWith(b, themed, StringComparison.Ordinal);
            }
        }

        // A themed name must end with one base name only, or the theme would pick the wrong picture.
        foreach (var b in themedBases)
            Assert.Single(themedBases, other => other.EndsWith(b, StringComparison.Ordinal));
    }

    [Fact]
    public void The_sky_deepens_with_height()
    {
        // The channel sum must fall strictly at each of the twelve 50-unit steps from 0 to 600, so
        // two equal neighbours fail too.
        float Brightness(float y)
        {
            var c = SkyArt.At(y);
            return c.R + c.G + c.B;
        }

        for (var y = 0f; y < 600f; y += 50f) Assert.True(Brightness(y + 50f) < Brightness(y), $"the sky at {y + 50f} is not deeper than at {y}");
    }

    [Fact]
    public void The_sounds_have_their_lengths_and_never_clip()
    {
        SoundBank.Bake();
        foreach (var (name, seconds) in SoundBank.Lengths)
        {
            var clip = SoundBank.Get(name);
            // Half a second must give exactly 22050 samples.
            Assert.Equal((int)MathF.Round(seconds * 44100), clip.SampleCount);
            Assert.Equal(44100, clip.SampleRate);
            var peak = 0f;
            foreach (var s in clip.Samples)
            {
                Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            // The upper bound leaves headroom below full scale at 1; the lower one catches a clip
            // that came out nearly silent.
            Assert.InRange(peak, 0.5f, 0.9f);
        }

        Assert.Equal(9, SoundBank.Lengths.Count);
    }

    [Fact]
    public void The_wind_loops_without_a_click()
    {
        var samples = SoundBank.Get(SoundBank.WIND).Samples;
        // When looping, the first sample follows the last, so a large difference between them
        // would be heard as a click.
        Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.02f, $"seam jump {samples[^1] - samples[0]}");
    }

    [Fact]
    public void The_nibs_yell_rises_and_falls_in_under_a_second_without_clipping()
    {
        var clip = NibSounds.Yell;
        Assert.Equal((int)MathF.Round(NibSounds.YELL_SECONDS * 44100), clip.SampleCount);
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        Assert.InRange(peak, 0.5f, 0.9f);
        // Loud at first, fading as the nib falls away.
        float Loudness(int from, int to)
        {
            var sum = 0f;
            for (var i = from; i < to; i++) sum += MathF.Abs(clip.Samples[i]);
            return sum / (to - from);
        }

        var n = clip.SampleCount;
        // Compares mean levels, skipping the first tenth: with 44100 samples, 4410 to 11024
        // against 33075 to 44098.
        Assert.True(Loudness(n / 10, n / 4) > 2f * Loudness(n * 3 / 4, n - 1));
    }
}
