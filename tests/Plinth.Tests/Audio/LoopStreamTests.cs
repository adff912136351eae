/*
 * Calls RaylibAudioDevice.FillChunk directly, with small sample arrays whose values tell their
 * position. The caller owns the cursor, which carries the read position from one chunk to the
 * next.
 */
using Plinth.Raylib;

namespace PlinthTests.Audio;

/// <summary>How a looping voice's stream is fed: chunk after chunk straight through the seam, a one-shot padded with silence.</summary>
public class LoopStreamTests
{
    [Fact]
    public void A_looping_clip_runs_through_its_seam_sample_for_sample()
    {
        short[] clip = [1, 2, 3, 4, 5, 6, 7];
        var cursor = 0;
        var heard = new List<short>();
        var chunk = new short[3];
        // Seven chunks of 3 are 21 samples, three passes of 7. The third chunk, 7 1 2, crosses the
        // seam.
        for (var i = 0; i < 7; i++)
        {
            Assert.True(RaylibAudioDevice.FillChunk(clip, ref cursor, chunk, loop: true));
            heard.AddRange(chunk);
        }

        Assert.Equal(Enumerable.Range(0, 21).Select(i => (short)(i % 7 + 1)), heard);
    }

    [Fact]
    public void A_one_shot_ends_with_silence_and_then_says_it_is_done()
    {
        short[] clip = [1, 2, 3, 4, 5];
        var cursor = 0;
        var chunk = new short[4];
        Assert.True(RaylibAudioDevice.FillChunk(clip, ref cursor, chunk, loop: false));
        // This chunk holds one real sample, 5, so the call still returns true; a chunk with none
        // returns false.
        Assert.True(RaylibAudioDevice.FillChunk(clip, ref cursor, chunk, loop: false));
        Assert.Equal(new short[] { 5, 0, 0, 0 }, chunk);
        Assert.False(RaylibAudioDevice.FillChunk(clip, ref cursor, chunk, loop: false));
        Assert.All(chunk, s => Assert.Equal(0, s));
    }
}
