/*
 * Checks how three kinds of text become configuration: a cluster address through ParseRedis, a
 * server command line through Parse, and a JSON settings file through RoomSettings.Load. The file
 * tests first point App at a new temporary folder, since RoomSettings is given no path of its own
 * and follows that static setting. They then write the file, load it and compare both the values
 * and the captured warnings.
 */
using Plinth;
using Plinth.Rooms;
using Plinth.Rooms.Server;

namespace RoomsTests;

/// <summary>The command lines and settings file that say where the room service is.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// A null expectation means the address is refused. A bare host gets port 6379 and a trailing
    /// slash is dropped, while port 0, a port that is not a number and empty text all give null.
    /// </summary>
    [Theory]
    [InlineData("redis://10.0.0.5:6379", "10.0.0.5:6379")]
    [InlineData("redis://cache.example:7000/", "cache.example:7000")]
    [InlineData("localhost", "localhost:6379")]
    [InlineData("redis://host:0", null)]
    [InlineData("redis://host:port", null)]
    [InlineData("", null)]
    public void A_cluster_address_is_read_as_host_and_port(string given, string? expected) =>
        Assert.Equal(expected, RoomServerOptions.ParseRedis(given));

    /// <summary>
    /// The second value is the start of the expected error, or null where the line must parse. Port
    /// 70000 fails because a port ends at 65535.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "7780", "--region", "eu", "--max-users", "2000" }, null)]
    [InlineData(new[] { "--cluster", "redis://127.0.0.1:6379", "--silo-port", "11112", "--gateway-port", "30001" }, null)]
    [InlineData(new[] { "--port", "70000" }, "--port")]
    [InlineData(new[] { "--max-users", "-1" }, "--max-users")]
    [InlineData(new[] { "--cluster", "mysql://x" }, "--cluster")]
    [InlineData(new[] { "--what" }, "unknown option")]
    public void The_standalone_command_line_is_checked(string[] args, string? errorStart)
    {
        var options = RoomServerOptions.Parse(args, out string? error, out _);
        if (errorStart is null) Assert.NotNull(options);
        else Assert.StartsWith(errorStart, error);
    }

    [Fact]
    public void The_settings_file_round_trips_and_an_unreadable_one_gives_the_defaults_with_a_warning()
    {
        // The folder is only named here, so the first Load finds no file and must fall back to the
        // defaults, with "world" as the country.
        string folder = Path.Combine(Path.GetTempPath(), "rooms-settings-" + Guid.NewGuid().ToString("N"));
        App.SetDataPath(folder);
        try
        {
            Assert.Equal("world", RoomSettings.Load().CountryCode);
            new RoomSettings { ServiceAddress = "ws://10.1.2.3:7780", Region = "us", CountryCode = "fr" }.Save();
            var read = RoomSettings.Load();
            Assert.Equal(("ws://10.1.2.3:7780", "us", "fr"), (read.ServiceAddress, read.Region, read.CountryCode));

            File.WriteAllText(Path.Combine(folder, RoomSettings.FILE_NAME), "{ not json");
            // Capture starts after the earlier loads, so the single warning counted below comes
            // from the broken file.
            using var log = LogCapture.Start();
            Assert.Equal("", RoomSettings.Load().ServiceAddress);
            Assert.Single(log.Warnings);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A null warning means the load must log nothing. In the third row the misspelt "regoin" is
    /// not applied, so the region stays at its default "eu", and both unknown keys must appear in
    /// the warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"ServiceAddress\": \"ws://127.0.0.1:7790\", \"Region\": \"us\" }", "ws://127.0.0.1:7790", "us", null)]
    [InlineData("{ \"serviceAddress\": \"ws://127.0.0.1:7790\", \"region\": \"us\", \"countryCode\": \"fr\" }", "ws://127.0.0.1:7790", "us", null)]
    [InlineData("{ \"serviceAddress\": \"ws://127.0.0.1:7790\", \"servicePort\": 7790, \"regoin\": \"us\" }", "ws://127.0.0.1:7790", "eu", "\"servicePort\", \"regoin\"")]
    [InlineData("{ \"ServiceAddress\": null }", "", "eu", "could not be read")]
    public void The_settings_file_is_read_in_either_case_and_a_key_it_should_not_have_is_named_once(string file, string address, string region, string? warning)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rooms-settings-" + Guid.NewGuid().ToString("N"));
        // Nothing calls Save in this test, so the folder has to be created before the file can be
        // written.
        Directory.CreateDirectory(folder);
        App.SetDataPath(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, RoomSettings.FILE_NAME), file);
            using var log = LogCapture.Start();
            var read = RoomSettings.Load();
            Assert.Equal((address, region), (read.ServiceAddress, read.Region));
            // Assert.Single returns the only warning, so two unknown keys reported in two separate
            // warnings would fail here.
            if (warning is null) Assert.Empty(log.Warnings);
            else Assert.Contains(warning, Assert.Single(log.Warnings));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
