/*
 * Checks which folders App uses for data, settings and state, and that settings files found in the
 * data folder are moved to the settings folder. The XDG variables belong to the whole process, so
 * the constructor points them into a temporary home and Dispose writes the saved values back.
 * Under builds the expected path for a variable, and the tests compare it with what App reports or
 * with files on disk.
 */
using Plinth;
using Plinth.Rooms;

namespace PlinthTests.Services;

/// <summary>Where a run keeps its data, settings and state, and the move of settings files left by older versions.</summary>
public sealed class SettingsFolderTests : IDisposable
{
    private static readonly string[] s_variables = ["XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME"];
    private readonly CleanRun _run = new();
    private readonly string _home = Path.Combine(Path.GetTempPath(), "plinth-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read in a field initialiser, before the constructor body overwrites the variables; null
    /// marks one that was not set, and setting null again removes it.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = s_variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);

    public SettingsFolderTests()
    {
        foreach (var v in s_variables) Environment.SetEnvironmentVariable(v, Path.Combine(_home, v));
        // Under expects "game" in lower case, so the tests also pin that the folder name is
        // lowered.
        App.DataFolderName = "Game";
    }

    public void Dispose()
    {
        foreach (var (v, value) in _saved) Environment.SetEnvironmentVariable(v, value);
        _run.Dispose();
        // DirectoryNotFoundException is an IOException, so a run that never created the home
        // folder passes here too.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private string Under(string variable, params string[] parts) => Path.Combine([_home, variable, "game", .. parts]);

    [Fact]
    public void Data_settings_and_state_each_have_their_XDG_folder_unless_one_data_folder_is_given()
    {
        Assert.Equal(Under("XDG_DATA_HOME") + Path.DirectorySeparatorChar, App.PersistentDataPath);
        Assert.Equal(Under("XDG_CONFIG_HOME") + Path.DirectorySeparatorChar, App.PersistentConfigPath);
        Assert.Equal(Under("XDG_STATE_HOME") + Path.DirectorySeparatorChar, App.PersistentStatePath);
        Assert.Equal(Under("XDG_STATE_HOME", "logs"), CrashReport.Folder);

        string portable = Path.Combine(_home, "portable") + Path.DirectorySeparatorChar;
        // One explicit data folder replaces all three XDG locations, as a portable install needs.
        App.SetDataPath(portable);
        Assert.Equal([portable, portable, portable], new[] { App.PersistentDataPath, App.PersistentConfigPath, App.PersistentStatePath });
        _run.AssertClean();
    }

    [Fact]
    public void Settings_files_of_the_data_folder_move_to_the_settings_folder_once_and_keep_their_values()
    {
        // As the build before the settings folder wrote them.
        Directory.CreateDirectory(Under("XDG_DATA_HOME"));
        File.WriteAllText(Under("XDG_DATA_HOME", Preferences.FILE_NAME), "{\n  \"floats\": {\n    \"highscore_coop\": 41.5\n  },\n  \"ints\": {},\n  \"strings\": {}\n}");
        File.WriteAllText(Under("XDG_DATA_HOME", RoomSettings.FILE_NAME), "{\n  \"ServiceAddress\": \"ws://127.0.0.1:7790\",\n  \"Region\": \"us\"\n}");

        // The old files are in place before the first read, and the reads through Preferences and
        // RoomSettings have to give the old values with no separate call to move anything.
        Assert.Equal(41.5f, Preferences.GetFloat("highscore_coop"));
        Assert.Equal("ws://127.0.0.1:7790", RoomSettings.Load().ServiceAddress);
        foreach (var file in new[] { Preferences.FILE_NAME, RoomSettings.FILE_NAME })
        {
            Assert.True(File.Exists(Under("XDG_CONFIG_HOME", file)), file + " was not moved");
            Assert.False(File.Exists(Under("XDG_DATA_HOME", file)), file + " was left behind");
        }

        // A newer file in the settings folder wins over an older one that reappears in the data folder.
        Preferences.SetFloat("highscore_coop", 50f);
        File.WriteAllText(Under("XDG_DATA_HOME", Preferences.FILE_NAME), "{ \"floats\": { \"highscore_coop\": 1 } }");
        // Without the reload, the 50 could come from memory; after it, the planted 1 would show if
        // the data folder's file were preferred.
        Preferences.Reload();
        Assert.Equal(50f, Preferences.GetFloat("highscore_coop"));
        // Two messages, one for each file: the preferences file that reappeared was not moved a
        // second time.
        Assert.Equal(2, _run.Log.Infos.Count(i => i.StartsWith("Moved ", StringComparison.Ordinal)));
    }
}
