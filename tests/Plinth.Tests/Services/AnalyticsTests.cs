/*
 * Checks how Analytics stores events: JSON lines in a data folder, the move to a second file at a
 * size limit, and the warning when writing fails. The clock and MaxFileBytes are static, so the
 * tests share them: the constructor freezes the clock and Dispose puts it back, while the rollover
 * test restores the limit itself. Events go in through CustomEvent, and the results are read back
 * from the files on disk or from the captured log.
 */
using System.Text.Json;
using Plinth;

namespace PlinthTests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock from before it
    /// is replaced.
    /// </summary>
    private readonly Func<DateTime> _originalClock = Analytics.UtcNow;

    public AnalyticsTests() => Analytics.UtcNow = () => new DateTime(2030, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    public void Dispose()
    {
        Analytics.UtcNow = _originalClock;
        _data.Dispose();
    }

    [Fact]
    public void A_full_file_is_set_aside_once_so_at_most_two_files_stay()
    {
        long limit = Analytics.MaxFileBytes;
        Analytics.MaxFileBytes = 300;
        try
        {
            // The 24-character timestamps of 40 events alone come to 960 bytes, so the 300-byte
            // limit is passed more than once and a third file would show up if old ones piled up.
            for (int i = 0; i < 40; i++) Analytics.CustomEvent("round", new Dictionary<string, object> { ["round"] = i });
        }
        finally
        {
            Analytics.MaxFileBytes = limit;
        }
        Assert.Equal([Analytics.OLD_FILE_NAME, Analytics.FILE_NAME], Directory.GetFiles(_data.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var old = File.ReadAllLines(_data.File(Analytics.OLD_FILE_NAME));
        var current = File.ReadAllLines(_data.File(Analytics.FILE_NAME));
        // The 100 spare bytes leave room for one line that crosses the limit.
        Assert.InRange(new FileInfo(_data.File(Analytics.FILE_NAME)).Length, 1, 300 + 100);
        // Nothing lost between the two: the newest events are in order across the boundary.
        Assert.Equal(39, JsonDocument.Parse(current[^1]).RootElement.GetProperty("params").GetProperty("round").GetInt32());
        // Rounds count up by one, so if the current file holds 3 lines (37, 38, 39), the old one
        // has to end with 39 - 3 = 36.
        Assert.Equal(39 - current.Length, JsonDocument.Parse(old[^1]).RootElement.GetProperty("params").GetProperty("round").GetInt32());
    }

    [Fact]
    public void Each_event_is_one_JSON_line_appended_to_the_file()
    {
        using var log = LogCapture.Start();

        Analytics.CustomEvent("round", new Dictionary<string, object>
        {
            ["round"] = "Vantora.GameModel.RoundCoop",
            ["players"] = 4,
        });
        Analytics.CustomEvent("odd \"values\"", new Dictionary<string, object>
        {
            ["ratio"] = 0.5f,
            ["broken"] = double.NaN,
            ["won"] = true,
            ["when"] = TimeSpan.FromSeconds(90),
        });

        var lines = File.ReadAllLines(_data.File("analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var root = first.RootElement;
            Assert.Equal("2030-01-02T03:04:05.006Z", root.GetProperty("time").GetString());
            Assert.Equal("round", root.GetProperty("event").GetString());
            Assert.Equal("Vantora.GameModel.RoundCoop", root.GetProperty("params").GetProperty("round").GetString());
            Assert.Equal(4, root.GetProperty("params").GetProperty("players").GetInt32());
        }
        using (var second = JsonDocument.Parse(lines[1]))
        {
            var p = second.RootElement.GetProperty("params");
            Assert.Equal("odd \"values\"", second.RootElement.GetProperty("event").GetString());
            Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());
            // JSON has no number for NaN, so a string is expected; the TimeSpan also arrives as
            // text, 90 seconds being 00:01:30.
            Assert.Equal("NaN", p.GetProperty("broken").GetString());
            Assert.True(p.GetProperty("won").GetBoolean());
            Assert.Equal("00:01:30", p.GetProperty("when").GetString());
        }
        log.AssertClean();
    }

    [Fact]
    public void A_file_that_cannot_be_written_gives_one_warning_and_no_crash()
    {
        // A folder that already has the file's name makes opening it for writing fail.
        Directory.CreateDirectory(_data.File("analytics.jsonl"));
        using var log = LogCapture.Start();

        Analytics.CustomEvent("round", new Dictionary<string, object> { ["players"] = 2 });

        // Assert.Single fails on zero or several warnings and returns the one there is, which must
        // name the event.
        Assert.Contains("round", Assert.Single(log.Warnings));
    }
}
