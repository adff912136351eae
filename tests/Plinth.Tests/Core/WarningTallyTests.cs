/*
 * Drives a warning tally with a hand-set clock and compares the captured log with the expected
 * lines. The first warning of a kind goes out at once, and repeats are held back until a new
 * period or a flush turns them into one summary.
 */
using Plinth;

namespace PlinthTests.Core;

public class WarningTallyTests
{
    [Fact]
    public void The_first_warning_of_each_kind_is_logged_and_the_rest_of_its_period_are_one_summary()
    {
        using var log = LogCapture.Start();
        long now = 0;
        var tally = new WarningTally(1000, () => now);
        // Phone 0 is logged, and phones 1 to 4 become the "Also 4 more" line.
        for (int i = 0; i < 5; i++) tally.Warn("a phone sent junk", $"Phone {i} sent junk.");
        tally.Warn("a phone said hello twice", "Phone 1 said hello twice.");
        now = 1000;
        // A new period: the summary of the last one comes first, then the warning that opened it.
        tally.Warn("a phone sent junk", "Phone 9 sent junk.");
        tally.Warn("a phone sent junk", "Phone 9 sent junk.");
        tally.Flush();
        // Nothing is pending by now, so a second flush must add no line.
        tally.Flush();
        Assert.Equal(
            [
                "Phone 0 sent junk.",
                "Phone 1 said hello twice.",
                "Also 4 more time(s) within 1 s: a phone sent junk.",
                "Phone 9 sent junk.",
                "Also 1 more time(s) within 1 s: a phone sent junk.",
            ],
            log.Warnings);
    }
}
