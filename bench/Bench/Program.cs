using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // dotnet run -c Release --project bench/Bench -- hostile     (the hub's hostile runs, a plain measured run)
    private static async Task Main(string[] args)
    {
        if (args is ["hostile"])
        {
            await HostileRun.RunAsync();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
