/*
 * Follows log entries from the Orvik logger to its drivers, and checks which drivers each
 * environment gets and what the manager and LogListener report. Where only the entries matter, a
 * Recorder stands in as the driver; the other tests read the engine's Logged event, captured
 * warnings or files in a temporary folder. Entries built by hand carry s_morning as their time,
 * which makes line prefixes and file names predictable. Tests that replace the shared logger or
 * setup create a FrameworkHost first, because it starts the framework statics afresh.
 */
using System.Text;
using Orvik;
using Plinth;
using Vantora.GameLogic;

namespace GameTests.Framework;

public class LoggerTests
{
    /// <summary>
    /// Keeps each entry in the order written, without filtering, so what is missing from Entries
    /// was held back by the logger. Log is written with its namespace because Orvik and Plinth both
    /// have a type of that name.
    /// </summary>
    private sealed class Recorder : ILoggerDriver
    {
        public readonly List<Orvik.Log> Entries = new();
        public void Write(Orvik.Log log) => Entries.Add(log);
    }

    /// <summary>
    /// The single-digit hour, minute and second show zero padding, and the last day of May makes
    /// the next day change the month as well: 2024-06-01.
    /// </summary>
    private static readonly DateTime s_morning = new(2024, 5, 31, 9, 4, 5);

    [Fact]
    public void A_logger_starts_disabled_and_an_enabled_one_without_drivers_writes_nothing()
    {
        var recorder = new Recorder();
        var logger = new Logger(recorder, "Test");
        Assert.False(logger.Enabled);
        logger.Info("dropped");
        Assert.Empty(recorder.Entries);

        // Enabled but without a driver, so the warning must pass through without an exception; the
        // name defaults to an empty string.
        var bare = new Logger { Enabled = true };
        bare.Warning("nowhere");
        Assert.Equal("", bare.Name);

        logger.Enabled = true;
        logger.Warning("kept", this);
        // Finding a single entry also proves that the line logged while disabled was dropped, not
        // kept until the logger was enabled.
        var entry = Assert.Single(recorder.Entries);
        Assert.Equal(LogType.Warning, entry.Type);
        Assert.Same(this, entry.Context);
        Assert.Equal("Test: kept", entry.ToString());
    }

    [Fact]
    public void Missing_drivers_and_paths_and_placeholder_drivers_fail_at_set_up()
    {
        Assert.Equal("Driver cannot be null.", Assert.Throws<ArgumentException>(() => new Logger().AddDriver(null!)).Message);
        Assert.Equal("Path cannot be null.", Assert.Throws<ArgumentException>(() => new LoggerDriverText(null!)).Message);
        // The constructors themselves throw, so a wrong choice of driver shows at set-up and not
        // at the first logged line.
        Assert.Equal("Not implemented.", Assert.Throws<NotImplementedException>(() => new LoggerDriverDatabase()).Message);
        Assert.Equal("Not implemented.", Assert.Throws<NotImplementedException>(() => new LoggerDriverNativeConsole()).Message);
    }

    [Theory]
    [InlineData(LogType.Info, LogLevel.Info, "<b><size=13><color=#6D929B>Orvik</color></size></b> <b>hello</b>")]
    [InlineData(LogType.Warning, LogLevel.Warning, "<b><size=13><color=#FFCC00>Orvik</color></size></b> <b>hello</b>")]
    [InlineData(LogType.Error, LogLevel.Error, "<b><size=13><color=#CC0000>Orvik</color></size></b> <b>hello</b>")]
    public void The_console_driver_keeps_the_markup_under_a_coloured_heading(LogType type, LogLevel level, string expected)
    {
        using var run = GameRun.Start(0);
        // The lines logged here are the subject of the test, checked below.
        run.WarningsChecked = run.ErrorsChecked = true;
        using var host = new HeadlessHost();
        var obj = SceneObject.Create("Block");
        var lines = new List<(LogLevel, string, object?)>();
        void OnLogged(LogLevel l, string m, object? c) => lines.Add((l, m, c));
        // The event is static, so the handler has to come off again in the finally block;
        // otherwise lines from later tests would still reach this list.
        Plinth.Log.Logged += OnLogged;
        try
        {
            var logger = new Logger(new LoggerDriverEngine(), "Orvik") { Enabled = true };
            logger.Write(new Orvik.Log(logger, type, "<b>hello</b>", obj, s_morning));
            // A context that is not an engine object must not stop the line: it arrives with the
            // same text and a null context.
            logger.Write(new Orvik.Log(logger, type, "<b>hello</b>", "not an engine object", s_morning));
        }
        finally
        {
            Plinth.Log.Logged -= OnLogged;
        }
        Assert.Equal(new (LogLevel, string, object?)[] { (level, expected, obj), (level, expected, null) }, lines);
    }

    [Fact]
    public void The_text_driver_writes_bare_lines_into_one_file_per_day()
    {
        string dir = Path.Combine(Path.GetTempPath(), "halvane-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var driver = new LoggerDriverText(dir);
            // The folder was passed without a trailing separator; the driver adds it.
            Assert.EndsWith(Path.DirectorySeparatorChar.ToString(), driver.Path);
            var logger = new Logger(driver, "Orvik") { Enabled = true };

            logger.Write(new Orvik.Log(logger, LogType.Info, "<b>Tower</b>", null, s_morning));
            // Two hours later is still the same day, so this line joins the first file. The umlaut
            // exercises the encoding and the colour tag the stripping of markup.
            logger.Write(new Orvik.Log(logger, LogType.Error, "<color=#FF0000>Höhe 3,5</color> m", null, s_morning.AddHours(2)));
            logger.Write(new Orvik.Log(logger, LogType.Info, "next day", null, s_morning.AddDays(1)));

            // Sorted because GetFiles promises no order.
            Assert.Equal(new[] { "2024-05-31", "2024-06-01" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            byte[] bytes = File.ReadAllBytes(Path.Combine(dir, "2024-05-31"));
            // 0xEF is the first byte of a UTF-8 byte order mark, so the file must start without
            // one.
            Assert.NotEqual(0xEF, bytes[0]);
            Assert.Equal("[09:04:05] Orvik : Tower\n[11:04:05] Orvik : Höhe 3,5 m\n".Replace("\n", Environment.NewLine), Encoding.UTF8.GetString(bytes));
            // The file is chosen by the entry's own time, not by the clock when the test runs.
            Assert.Equal("[09:04:05] Orvik : next day" + Environment.NewLine, File.ReadAllText(Path.Combine(dir, "2024-06-01")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_log_folder_keeps_the_newest_days_and_a_full_day_file_takes_no_more_lines()
    {
        string dir = Path.Combine(Path.GetTempPath(), "halvane-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var driver = new LoggerDriverText(dir) { MaxFiles = 3, MaxFileBytes = 200 };
            var logger = new Logger(driver, "Orvik") { Enabled = true };
            // Five days run from 31 May to 4 June; with MaxFiles at 3, the two oldest files must
            // be gone.
            for (int day = 0; day < 5; day++) logger.Write(new Orvik.Log(logger, LogType.Info, "day " + day, null, s_morning.AddDays(day)));
            Assert.Equal(new[] { "2024-06-02", "2024-06-03", "2024-06-04" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());

            // Day 4 is 4 June, whose file already holds one line. Uncapped, 50 lines of over 50
            // bytes would bring it above 2,500 bytes.
            for (int i = 0; i < 50; i++) logger.Write(new Orvik.Log(logger, LogType.Info, "a line of about forty characters " + i, null, s_morning.AddDays(4)));
            var lines = File.ReadAllLines(Path.Combine(dir, "2024-06-04"));
            // The range leaves room above MaxFileBytes for what is written as the limit is
            // reached, including the closing notice.
            Assert.InRange(new FileInfo(Path.Combine(dir, "2024-06-04")).Length, 200, 400);
            Assert.Contains("this file is full", lines[^1]);
            // Many lines arrive after the file is full, yet the notice may appear only once.
            Assert.Single(lines, l => l.Contains("this file is full", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_gives_a_warning_not_a_crash()
    {
        // GetTempFileName creates a real file, and no folder can be made beneath a file, so the
        // driver's path is sure to fail.
        string file = Path.GetTempFileName();
        try
        {
            using var capture = LogCapture.Start();
            var logger = new Logger(new LoggerDriverText(Path.Combine(file, "logs")), "Orvik") { Enabled = true };
            logger.Info("lost line");
            Assert.Contains(capture.Warnings, w => w.StartsWith("Could not write the log file", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(EnvironmentType.PRODUCTION, new string[0])]
    [InlineData(EnvironmentType.TEST, new[] { "LoggerDriverEngine" })]
    [InlineData(EnvironmentType.DEVELOPMENT, new[] { "LoggerDriverEngine", "LoggerDriverText" })]
    public void The_shared_logger_takes_its_drivers_from_the_environment(EnvironmentType environment, string[] drivers)
    {
        using var fx = new FrameworkHost();
        // The setup goes in before GetInstance is called, since the environment decides which
        // drivers the shared logger gets.
        GameSetup.SetInstance(new GameSetup(environment));

        var logger = Assert.IsType<Logger>(OrvikLogger.GetInstance());

        Assert.Equal("Orvik", logger.Name);
        // Having drivers does not switch the logger on; that stays a separate step in all three
        // environments.
        Assert.False(logger.Enabled);
        Assert.Equal(drivers, logger.Drivers.Select(d => d.GetType().Name));
        if (logger.Drivers.OfType<LoggerDriverText>().SingleOrDefault() is { } text)
            Assert.Equal(Path.Combine(App.PersistentStatePath, "logs") + Path.DirectorySeparatorChar, text.Path);
    }

    [Theory]
    [InlineData("{\"_environment\": \"TEST\"}", EnvironmentType.TEST)]
    [InlineData("{\"_environment\": 3}", EnvironmentType.PRODUCTION)]
    [InlineData("{}", EnvironmentType.DEVELOPMENT)]
    public void The_build_settings_file_gives_the_environment_by_name_or_number(string json, EnvironmentType expected)
    {
        using var fx = new FrameworkHost();
        // The parsed setup becomes the shared instance, and the static Environment then reads from
        // it. A name and a number are both accepted, and a missing key leaves DEVELOPMENT.
        GameSetup.SetInstance(System.Text.Json.JsonSerializer.Deserialize(json, GameSetup.GameSetupJson.Default.GameSetup));
        Assert.Equal(expected, GameSetup.Environment);
    }

    [Fact]
    public void The_manager_reports_its_phases_and_the_listener_reports_later_state_changes()
    {
        var recorder = new Recorder();
        using var fx = new FrameworkHost();
        // The recorder must be in place before Boot, because the Awake and Start lines are written
        // while the scene boots.
        OrvikLogger.SetInstance(new Logger(recorder, "Orvik") { Enabled = true });
        fx.Boot();

        Assert.Equal(new[]
        {
            "<size=14><b><color=#8FB258>Awake</color></b></size> phase ended!",
            "<size=14><b><color=#8FB258>Start</color></b></size> phase ended!",
        }, recorder.Entries.Select(e => e.Message));
        Assert.Same(fx.Manager, recorder.Entries[0].Context);
        // Cleared so that the last check sees only what follows the boot.
        recorder.Entries.Clear();

        var listener = new LogListener(fx.Manager);
        listener.Listen();
        fx.Manager.StartGame();
        fx.Manager.PauseGame();
        // After Shut the listener must be silent: the resume that follows changes the state but
        // may add no third entry.
        listener.Shut();
        fx.Manager.ResumeGame();

        Assert.Equal(new[]
        {
            "<size=14><b><color=#8FB258>Game state changed to LEVEL_START.</color></b></size>",
            "<size=14><b><color=#8FB258>Game state changed to PAUSE.</color></b></size>",
        }, recorder.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Markup_is_stripped_shortest_match_first()
    {
        // A greedy pattern would match from the first "<" to the last ">" and leave an empty
        // string.
        Assert.Equal("a and c", TextUtils.StripTagsRegex("<b>a</b> and <i>c</i>"));
    }
}
