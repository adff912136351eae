/*
 * Checks the seeded generator and the shared Rng for repeatability, range limits and independence
 * from each other. The expected first draws are computed by a second copy of the algorithm kept
 * here, so an edit to the engine's generator cannot change both sides of the comparison at once.
 */
using Plinth;

namespace PlinthTests.Core;

public sealed class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_known_values()
    {
        var a = new Random32(1234);
        var b = new Random32(1234);
        var first = Enumerable.Range(0, 50).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.NextUInt()).ToArray());
        // Pinned so that a change of algorithm, which would break identical facades across screens, is noticed.
        Assert.Equal(s_knownFirstDraws, first.Take(3).ToArray());
    }

    private static readonly uint[] s_knownFirstDraws = ComputeReference();

    // xorshift128 after a splitmix32 seeding, written out independently of the engine's class.
    private static uint[] ComputeReference()
    {
        uint s = 1234;
        uint Mix()
        {
            unchecked
            {
                // The state moves by a fixed odd step and only the copy in z is scrambled, so each
                // of the four calls starts from a different s.
                s += 0x9E3779B9u;
                uint z = s;
                z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
                z = (z ^ (z >> 13)) * 0xC2B2AE35u;
                return z ^ (z >> 16);
            }
        }
        uint x = Mix(), y = Mix(), z = Mix(), w = Mix();
        var r = new uint[3];
        for (int i = 0; i < 3; i++)
        {
            // t has to be taken from the old x before the next line shifts the four words down and
            // drops it.
            uint t = x ^ (x << 11);
            x = y; y = z; z = w;
            w = w ^ (w >> 19) ^ t ^ (t >> 8);
            r[i] = w;
        }
        return r;
    }

    [Fact]
    public void Shared_generator_replays_after_a_reseed_and_ranges_hold()
    {
        Rng.InitState(77);
        var seq = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 10)).ToArray();
        Rng.InitState(77);
        // The reseed must restore the whole state: a leftover from the first twenty draws would
        // shift this second sequence.
        Assert.Equal(seq, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 10)).ToArray());

        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Rng.Value, 0f, 1f);
            Assert.InRange(Rng.Range(-0.4999f, 3.4999f), -0.4999f, 3.4999f);
            // The upper bound of the integer overload is exclusive, so 65534 is the largest result
            // allowed for 65535.
            Assert.InRange(Rng.Range(0, 65535), 0, 65534);
        }
        // An empty integer range gives back its lower bound instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
    }

    [Fact]
    public void A_private_generator_does_not_consume_the_shared_one()
    {
        Rng.InitState(9);
        var state = Rng.State;
        var own = new Random32(9);
        for (int i = 0; i < 100; i++) own.NextUInt();
        Assert.Equal(state, Rng.State);
    }
}
