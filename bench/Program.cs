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
    };

    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0] is "--help" or "-h")
        {
            PrintUsage(args.Length == 1 ? Console.Out : Console.Error);
            return args.Length == 1 ? 0 : 2;
        }
        foreach (IBenchmark bench in Benchmarks)
        {
            if (bench.Name == args[0]) return bench.Run(Console.Out);
        }
        Console.Error.WriteLine($"bench: unknown benchmark '{args[0]}'.");
        PrintUsage(Console.Error);
        return 2;
    }

    private static void PrintUsage(TextWriter writer)
    {
        writer.WriteLine("Usage: dotnet run -c Release --project bench -- <benchmark>");
        foreach (IBenchmark bench in Benchmarks) writer.WriteLine($"  {bench.Name,-10} {bench.Description}");
    }
}
