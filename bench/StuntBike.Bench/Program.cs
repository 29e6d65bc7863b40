/*
 * Runs the benchmark named by the first argument, or "engine" without one. Benchmarks that return
 * an int set the process exit code themselves; the others give 0, and an unknown name gives 1.
 */
namespace StuntBike.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "engine";
        switch (which)
        {
            case "engine": EngineBench.Run(); return 0;
            case "physics": PhysicsBench.Run(); return 0;
            case "render": RenderBench.Run(); return 0;
            case "ride": return RideBench.Run(args);
            case "kill": return KillBench.Run(args);
            case "soak": return Soak.SoakBench.Run(args);
            case "startup": return StartupBench.Run(args);
            // Without a second argument, null selects the bike catalog instead of a folder.
            case "bikes": return BikeBench.Run(args.Length > 1 ? args[1] : null);
            case "repeat": return RepeatBench.Run(args);
            default:
                Console.WriteLine($"unknown benchmark '{which}'");
                return 1;
        }
    }
}
