namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Output redirected to a full disk must not end the run with a stack trace.
        var output = new GuardedWriter(Console.Out);
        var error = new GuardedWriter(Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        int code = Run(args);
        if (output.Problem is null) return code;
        Console.Error.WriteLine($"RunwayRush: Cannot write to standard output: {output.Problem.TrimEnd('.', ' ')}; its output is incomplete.");
        Console.Error.Flush();
        return Math.Max(code, ExitCodes.Faulted);
    }

    private static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == NewAssetCommand.Name) return NewAssetCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == Validation.ValidateCommand.Name) return Validation.ValidateCommand.Run(args[1..], HostEnvironment.FromProcess(createWindowFrontEnd: null));
        return GameHost.Run(args, HostEnvironment.FromProcess(createWindowFrontEnd: options => new WindowFrontEnd(options)));
    }
}
