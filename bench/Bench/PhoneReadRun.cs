using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using Plinth.Hub;

namespace Bench;

/// <summary>
/// What one phone request costs the screen to read, in bytes allocated: the hub's read of an "act" text frame up to the
/// request the game is handed, and the game's read of its request and stamp. A plain measured run
/// (dotnet run -c Release --project bench/Bench -- phone-read); the hub reads on the calling thread, so the thread's own
/// allocation count holds nothing else.
/// </summary>
internal static class PhoneReadRun
{
    private const int WARMUP = 10_000;
    private const int SAMPLES = 100_000;

    public static int Run()
    {
        Plinth.Log.Echo = false;
        var hub = HubServer.StartAsync(new HubOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DataFolder = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N")),
        }).GetAwaiter().GetResult();
        long read = 0;
        hub.MessageReceived += (id, data) =>
        {
            // What the game reads of it: the stamp and the request.
            read += data.serverTime + data.message.Length;
        };
        using var socket = WebSocket.CreateFromStream(new MemoryStream(), new WebSocketCreationOptions { IsServer = true });
        var phone = new PhoneConnection(socket, hub, IPAddress.Loopback);
        var device = new HubDevice(1, "bench-phone-01") { Phone = phone, Seated = true };
        phone.Device = device;
        byte[] act = """{"message":"act","serverTime":123456}"""u8.ToArray();

        for (int i = 0; i < WARMUP; i++) hub.OnPhoneText(phone, act);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < SAMPLES; i++) hub.OnPhoneText(phone, act);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "// PhoneReadRun an \"act\" read by the hub and the game: {0:0.0} bytes allocated a request ({1} requests)", (double)bytes / SAMPLES, SAMPLES));
        hub.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return read > 0 ? 0 : 1;
    }
}
