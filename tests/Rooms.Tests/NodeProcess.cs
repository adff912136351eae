/*
 * Runs a child process for the tests and collects what it prints. Start reads the port from the
 * arguments, launches the process and begins reading both output streams into one locked buffer.
 * Callers then use WaitListening before connecting, since a started process may not accept
 * connections yet. Dispose kills whatever is still running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace RoomsTests;

/// <summary>A process of ours (redis-server or a room-service node) on loopback, killed when disposed.</summary>
internal sealed class NodeProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _output = new();

    private NodeProcess(Process process, int port)
    {
        _process = process;
        Port = port;
        // These handlers run on background threads, so the shared builder is locked here and in
        // Output.
        process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        // Redirected output has to be read, or the child would block once a pipe is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Port { get; }
    public int Pid => _process.Id;
    public string Output { get { lock (_output) return _output.ToString(); } }
    public Uri Uri => new($"ws://127.0.0.1:{Port}/rooms");

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port; the probe is closed on return so that the
        // child can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static NodeProcess Start(string file, params string[] args)
    {
        // The arguments must hold --port followed by its number, which is how Port is known
        // without asking the child.
        int port = int.Parse(args[Array.IndexOf(args, "--port") + 1], System.Globalization.CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return new NodeProcess(Process.Start(info)!, port);
    }

    /// <summary>A room-service node from this build, in the cluster at <paramref name="redisPort"/>.</summary>
    public static NodeProcess Node(int redisPort, string name) =>
        Start("dotnet", Path.Combine(AppContext.BaseDirectory, "Plinth.Rooms.dll"), "--port", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--cluster", $"redis://127.0.0.1:{redisPort}", "--region", "eu", "--node-name", name, "--quiet");

    /// <summary>Waits (bounded) until a TCP connection to the port succeeds.</summary>
    public bool WaitListening(double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // A process that has already exited ends the wait early, with false.
        while (DateTime.UtcNow < deadline && !_process.HasExited)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException) { Thread.Sleep(100); }
        }
        return false;
    }

    /// <summary>Asks the process to stop (SIGTERM); true when it ended within <paramref name="seconds"/>.</summary>
    public bool Terminate(double seconds)
    {
        // Process.Kill would end the process at once; the kill command sends a signal that it can
        // handle to shut down in order.
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        return _process.WaitForExit(TimeSpan.FromSeconds(seconds));
    }

    public void Kill()
    {
        // Killing the tree takes child processes along; the wait after it is limited to five
        // seconds.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
