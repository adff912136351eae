using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // dotnet run -c Release --project bench/Bench -- rounds 100 [--window]   (memory across rounds, see RoundMemoryRun)
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "rounds") return RoundMemoryRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
