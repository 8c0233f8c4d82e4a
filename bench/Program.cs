/*
 * Maps the first word of the command line to one benchmark and turns the outcome into the
 * process's exit code. Main looks the word up in Benchmarks and passes the remaining words on only
 * to a benchmark that takes options. A command it can't resolve ends with 2, while a benchmark
 * that runs decides its own code.
 */
namespace Bench;

public static class Program
{
    /// <summary>Every benchmark, by command name. Add a new one here.</summary>
    public static readonly IReadOnlyList<IBenchmark> Benchmarks = new IBenchmark[]
    {
        new FrameBench(),
        new PhysicsBench(),
        new ActorsBench(),
        new FAnimatorBench(),
        new AnimationBench(),
        new RenderBench(),
        new LevelBench(),
        new SoakBench(),
        new StartupBench(),
        new HitchesBench(),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            // Help that was asked for goes to standard output with 0; a missing command is an
            // error with 2.
            bool asked = args.Length > 0;
            PrintUsage(asked ? Console.Out : Console.Error);
            return asked ? 0 : 2;
        }
        foreach (IBenchmark bench in Benchmarks)
        {
            if (bench.Name != args[0]) continue;
            if (bench is IBenchmarkWithOptions configurable) return configurable.Run(Console.Out, args[1..]);
            if (args.Length == 1) return bench.Run(Console.Out);
            Console.Error.WriteLine($"bench: {bench.Name} takes no options.");
            return 2;
        }
        Console.Error.WriteLine($"bench: unknown benchmark '{args[0]}'.");
        PrintUsage(Console.Error);
        return 2;
    }

    private static void PrintUsage(TextWriter writer)
    {
        writer.WriteLine("Usage: dotnet run -c Release --project bench -- <benchmark> [options]");
        foreach (IBenchmark bench in Benchmarks)
        {
            string options = bench is IBenchmarkWithOptions configurable ? " " + configurable.Options : "";
            // Pads to 44 so the descriptions line up.
            writer.WriteLine($"  {bench.Name + options,-44} {bench.Description}");
        }
    }
}
