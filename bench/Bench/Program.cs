using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // dotnet run -c Release --project bench/Bench -- rounds 100 [--window]   (memory across rounds, see RoundMemoryRun)
    // dotnet run -c Release --project bench/Bench -- allocations             (who allocates in a steady round of each mode)
    // dotnet run -c Release --project bench/Bench -- phone-act               (act to drop in a running Coop round, beside a bare WebSocket, one way)
    // dotnet run -c Release --project bench/Bench -- phone-read              (bytes the screen allocates to read one phone request)
    // dotnet run -c Release --project bench/Bench -- hostile [names]         (the hub's hostile runs, a plain measured run; see HostileRun)
    // dotnet run -c Release --project bench/Bench -- seats 5000 [--same 4]  (seats taken and left in a window, under xvfb-run; see SeatsRun)
    // dotnet run -c Release --project bench/Bench -- menu-idle 10           (the idle menu's processor time beside a raw loop, under xvfb-run)
    // dotnet run -c Release --project bench/Bench -- nomercy-build 150       (builds the NoMercy bench scene, printing its progress)
    // dotnet run -c Release --project bench/Bench -- online-profile 100      (physics and the rest of an online frame beside a NoMercy one)
    // dotnet run -c Release --project bench/Bench -- costs [rest] [collapse] [bytes] [window] [first-frame] [growth]   (see CostsRun)
    // dotnet run -c Release --project bench/Bench -- soak [3000] [1]          (rounds at random moments, every mode and party size: no turn may stall)
    // dotnet run -c Release --project bench/Bench -- newcomer [41] [1] [6]    (median drops per round of aiming players, by mode and party size)
    private static async Task<int> Main(string[] args)
    {
        if (args is ["hostile", ..])
        {
            await HostileRun.RunAsync(args[1..]);
            return 0;
        }
        if (args.Length > 1 && args[0] == "nomercy-build")
        {
            using var scene = new NoMercyScene(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), log: Console.WriteLine);
            Console.WriteLine("built: " + scene.Describe());
            return 0;
        }
        if (args.Length > 0 && args[0] == "seats") return SeatsRun.Run(args);
        if (args.Length > 0 && args[0] == "menu-idle") return MenuIdleRun.Run(args);
        if (args.Length > 0 && args[0] == "rounds") return RoundMemoryRun.Run(args);
        if (args.Length > 0 && args[0] == "costs") return CostsRun.Run(args);
        if (args.Length > 1 && args[0] == "online-profile") return await OnlineProfileRun.RunAsync(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length > 0 && args[0] == "soak") return DropRuns.Soak(args);
        if (args.Length > 0 && args[0] == "newcomer") return DropRuns.Newcomer(args);
        if (args.Length > 5 && args[0] == "newcomer-line") return DropRuns.NewcomerLine(args);
        if (args.Length > 0 && args[0] == "phone-act") return PhoneActBench.Run();
        if (args.Length > 0 && args[0] == "phone-read") return PhoneReadRun.Run();
        if (args.Length > 0 && args[0] == "allocations")
        {
            foreach (var mode in Enum.GetValues<Vantora.GameModel.GameMode>().Where(m => m != Vantora.GameModel.GameMode.Online))
            {
                var bench = new ModeFrameBench { Mode = mode };
                bench.SetUp();
                bench.CleanUp();
            }
            return 0;
        }
        // With no arguments the whole set runs, as the README says, instead of a menu waiting for a key.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
        return 0;
    }
}
