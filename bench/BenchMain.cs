using System.Globalization;

namespace Vantiro.Bench;

/// <summary>Prints each measure against a baseline measured in the same run, with the target beside it.</summary>
public static class BenchMain
{
    public static int Run(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 2 && args[0] == "--child") return DrawnBench.RunChild(args[1]);
        Console.WriteLine("Vantiro benchmarks (each against a baseline of the same run)");
        Console.WriteLine();

        var (loaded, empty) = HeadlessFrameBench.Run();
        Console.WriteLine("Headless engine frame, 1,000 components + 200 sequences");
        Console.WriteLine($"  median {loaded.MedianMs:F4} ms (p99 {loaded.P99Ms:F4} ms), {loaded.BytesPerFrame:F0} B allocated per frame");
        Console.WriteLine($"  empty  {empty.MedianMs:F4} ms (p99 {empty.P99Ms:F4} ms), {empty.BytesPerFrame:F0} B allocated per frame");
        Console.WriteLine($"  target: median < 0.5 ms -> {(loaded.MedianMs < 0.5 ? "met" : "MISSED")}; < 1 KB per frame -> {(loaded.BytesPerFrame < 1024 ? "met" : "MISSED")}");
        Console.WriteLine();

        RecordReaderBench.Run();
        StandInRedeemBench.Run();
        DrawnBench.Run(args);
        return 0;
    }
}
