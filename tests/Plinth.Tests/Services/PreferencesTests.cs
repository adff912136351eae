/*
 * Tests Preferences through its public calls and through the files it leaves in a temporary data
 * folder. The TempDataFolder field directs App and Preferences to an empty folder before each test
 * body runs. Set calls write to preferences.json at once, and Reload drops what is in memory and
 * reads that file again, so a Get after Reload shows what reached the disk. Other tests damage the
 * file or block the write, then check the warnings, the copies kept and the fallback values.
 */
using System.Text;
using Plinth;

namespace PlinthTests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void Values_survive_a_scene_reload_and_a_fresh_read_of_the_file()
    {
        var log = _run;
        using var host = new HeadlessHost(dataPath: _data.Path);
        Scene.Register("PreferencesScene", () => SceneObject.Create("Anything"));
        host.Boot("PreferencesScene");

        Preferences.SetFloat("highscore_selfish", 12.75f);
        Preferences.SetInt("rounds", 3);
        Preferences.SetString("nickname", "Ada \"the\" builder ✓");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");

        // Loading the scene again must leave the values in memory alone; this is checked before
        // Reload, which would hide a loss by reading the file.
        Scene.Load("PreferencesScene");
        host.RunFrames(2);
        Assert.Equal(12.75f, Preferences.GetFloat("highscore_selfish"));

        Preferences.Reload();
        Assert.Equal(12.75f, Preferences.GetFloat("highscore_selfish"));
        Assert.Equal(3, Preferences.GetInt("rounds"));
        Assert.Equal("Ada \"the\" builder ✓", Preferences.GetString("nickname"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(0f, Preferences.GetFloat("highscore_coop"));
        Assert.Equal(-1f, Preferences.GetFloat("highscore_coop", -1f));
        // A key holds one kind: asking for another kind gives the fallback.
        Assert.Equal(5f, Preferences.GetFloat("rounds", 5f));
        // Nothing but the final file may remain, so the temporary file used while writing has to
        // be gone.
        Assert.Equal(["preferences.json"], Directory.GetFiles(_data.Path).Select(Path.GetFileName));
        log.AssertClean();
    }

    [Fact]
    public void Each_data_folder_has_its_own_file()
    {
        Preferences.SetFloat("highscore_coop", 40f);
        // Constructing a second folder switches the data path and reloads, so the key just written
        // is out of reach.
        using var other = new TempDataFolder();
        Assert.False(Preferences.HasKey("highscore_coop"));

        // No Reload follows here: changing the path has to be enough to bring back the first
        // folder's values.
        App.SetDataPath(_data.Path);
        Assert.Equal(40f, Preferences.GetFloat("highscore_coop"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"floats\": {\"highscore_selfish\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"floats\": {\"highscore_selfish\": \"twelve\"}}")]
    [InlineData("{\"ints\": {\"rounds\": 2.5}}")]
    [InlineData("{\"floats\": [12]}")]
    [InlineData("\u0000\u00ff\u0001garbage")]
    public void A_corrupt_file_is_reported_kept_aside_and_replaced_by_defaults(string content)
    {
        // The cases range from text that is not JSON, or is cut short, to valid JSON of the wrong
        // shape: an array at the root, a string for a float, 2.5 for an int, an array for a
        // section.
        File.WriteAllText(_data.File("preferences.json"), content, new UTF8Encoding(false));
        var log = _run;

        Preferences.Reload();

        Assert.Equal(0f, Preferences.GetFloat("highscore_selfish"));
        Assert.False(Preferences.HasKey("rounds"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("corrupt", warning);
        Assert.Equal(content, File.ReadAllText(_data.File("preferences.json.corrupt")));

        // The bad file has been moved aside, so saving works again, and the next Reload reads a
        // sound file; the warning count therefore stays at one.
        Preferences.SetFloat("highscore_selfish", 7f);
        Preferences.Reload();
        Assert.Equal(7f, Preferences.GetFloat("highscore_selfish"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_kept()
    {
        File.WriteAllText(_data.File("preferences.json"), "first {");
        var log = _run;
        Preferences.Reload();
        File.WriteAllText(_data.File("preferences.json"), "second {");
        Preferences.Reload();

        Assert.Equal(2, log.Warnings.Count);
        Assert.Equal("first {", File.ReadAllText(_data.File("preferences.json.corrupt")));
        // The plain .corrupt name is already taken by the first file, so the second gets a
        // numbered suffix.
        Assert.Equal("second {", File.ReadAllText(_data.File("preferences.json.corrupt.1")));
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_value_stays_in_memory()
    {
        // This write succeeds and leaves 1 on disk, the value to fall back to once later writes
        // are blocked.
        Preferences.SetFloat("highscore_selfish", 1f);
        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(_data.File("preferences.json.tmp"));
        var log = _run;

        Preferences.SetFloat("highscore_selfish", 99f);

        Assert.Contains("could not write", Assert.Single(log.Warnings));
        Assert.Equal(99f, Preferences.GetFloat("highscore_selfish"));
        // Memory held 99, but Reload gives 1, which shows that the failed write left the earlier
        // file whole.
        Preferences.Reload();
        Assert.Equal(1f, Preferences.GetFloat("highscore_selfish"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_finite_floats_are_refused(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Preferences.SetFloat("highscore_selfish", value));
        // The exception has to come before the value is stored, or the key would exist now.
        Assert.False(Preferences.HasKey("highscore_selfish"));
    }
}
