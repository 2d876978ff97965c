/*
 * Picks a bench by the first argument and returns its result as the process exit code. Main wraps
 * Mode so that a bad option in any bench ends as one line on the error stream and code 2, while
 * other exceptions pass through.
 */
using BenchmarkDotNet.Running;

namespace Delve.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Read before any other work, so the time handed to BareWindow leaves out as little of
        // Main as possible.
        var mainTicks = DateTime.UtcNow.Ticks;
        ArgumentNullException.ThrowIfNull(args);
        try
        {
            return Mode(args, mainTicks);
        }
        catch (BadOptionException e)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 2;
        }
    }

    private static int Mode(string[] args, long mainTicks)
    {
        switch (args.Length > 0 ? args[0] : string.Empty)
        {
            case "nav":
                return NavigationBench.Run(args[1..]);
            case "logic":
                return LogicBench.Run(args[1..]);
            case "run":
                return RunBench.Run(args[1..]);
            case "render":
                return RenderBench.Run(args[1..]);
            case "save-post":
                return SavePostBench.Run(args[1..]);
            case "simulate":
                return SimulateBench.Run(args[1..]);
            case "simulate-jobs":
                return SimulateJobsBench.Run(args[1..]);
            case "startup":
                return StartupBench.Run(args[1..]);
            case BareWindow.Verb:
                return BareWindow.Run(mainTicks);
            case "fuzz-content":
                return ContentFuzz.Run(args[1..]);
            case "fuzz-save":
                return SaveFuzz.Run(args[1..]);
            case "collect":
                return CollectBench.Run(args[1..]);
        }

        // Reached with no arguments or an unmatched first one; the whole array is passed on, so
        // BenchmarkDotNet's own options work.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
