/*
 * Picks one benchmark by the first argument and hands it the remaining ones, returning that
 * benchmark's result as the exit code.
 */
namespace Vellomar.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "engine":
                return EngineBench.Run(args.AsSpan(1));
            case "run":
                return RunBench.Run(args.AsSpan(1));
            case "startup":
                return StartupBench.Run(args.AsSpan(1));
            case "save":
                return SaveBench.Run(args.AsSpan(1));
            case "ui":
                return UiBench.Run(args.AsSpan(1));
            // Reached by an unknown name or by no argument; nothing is measured and the exit code
            // is 2.
            default:
                Console.Error.WriteLine("usage: Vellomar.Bench engine|ui|run|startup|save [--frames N] [--warmup N] [--record] [--profile] [--allocs] [--sessions N]");
                return 2;
        }
    }
}
