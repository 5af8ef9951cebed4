namespace Vantiro.Bench;

/// <summary>Drawn frame cost and start-up time; filled in with the desktop backend.</summary>
public static class DrawnBench
{
    public static void Run(string[] args)
    {
        Console.WriteLine("Drawn measures: not available in this build.");
    }
}
