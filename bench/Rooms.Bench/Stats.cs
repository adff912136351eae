using System.Diagnostics;
using System.Globalization;

namespace RoomsBench;

internal static class Stats
{
    public static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    public static string Percentiles(List<double> ms)
    {
        if (ms.Count == 0) return "no samples";
        ms.Sort();
        double P(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        return string.Create(CultureInfo.InvariantCulture, $"p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms, max {ms[^1]:F3} ms ({ms.Count} samples)");
    }

    public static (double P50, double P99) Of(List<double> ms)
    {
        ms.Sort();
        return (ms[(int)(0.5 * ms.Count)], ms[Math.Min(ms.Count - 1, (int)(0.99 * ms.Count))]);
    }

    /// <summary>The machine's busy and total CPU ticks so far (all cores), from /proc/stat.</summary>
    public static (long Busy, long Total) MachineTicks()
    {
        var f = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        long total = 0, idle = 0;
        for (int i = 1; i < f.Length && i <= 8; i++)
        {
            long v = long.Parse(f[i], CultureInfo.InvariantCulture);
            total += v;
            if (i is 4 or 5) idle += v; // idle, iowait
        }
        return (total - idle, total);
    }

    /// <summary>Share of the whole machine's CPU that was busy between two readings (0 to 1), whoever used it.</summary>
    public static double MachineBusy((long Busy, long Total) before, (long Busy, long Total) after) =>
        (after.Busy - before.Busy) / (double)Math.Max(1, after.Total - before.Total);

    /// <summary>
    /// For each of the next <paramref name="seconds"/> seconds, the cores that processes other than <paramref name="ours"/>
    /// kept busy: the whole machine's busy ticks less ours, from /proc.
    /// </summary>
    public static async Task<double[]> OthersCoresEachSecondAsync(int[] ours, int seconds)
    {
        var result = new double[seconds];
        var machine = MachineTicks();
        double mine = ours.Sum(p => Process(p).CpuSeconds);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < seconds; i++)
        {
            var wait = TimeSpan.FromSeconds(i + 1) - clock.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            var machineNow = MachineTicks();
            double mineNow = ours.Sum(p => Process(p).CpuSeconds);
            double now = clock.Elapsed.TotalSeconds;
            result[i] = ((machineNow.Busy - machine.Busy) / 100.0 - (mineNow - mine)) / (now - last);
            (machine, mine, last) = (machineNow, mineNow, now);
        }
        return result;
    }

    /// <summary>CPU seconds (user + system) and resident memory in MB of a process, from /proc.</summary>
    public static (double CpuSeconds, double RssMb) Process(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        double ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
        double rssKb = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                rssKb = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return (ticks / 100.0, rssKb / 1024.0);
    }
}
