/*
 * Dispatches on the first argument: a command name hands the remaining arguments to that command,
 * while anything else, or no argument, goes whole to the game host.
 */
namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == NewAssetCommand.Name) return NewAssetCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == Validation.ValidateCommand.Name) return Validation.ValidateCommand.Run(args[1..], HostEnvironment.FromProcess(createWindowFrontEnd: null));
        return GameHost.Run(args, HostEnvironment.FromProcess(createWindowFrontEnd: options => new WindowFrontEnd(options)));
    }
}
