namespace App;

public static class Program
{
    public static int Main(string[] args) =>
        // No window backend yet: pass its factory here once it exists.
        GameHost.Run(args, HostEnvironment.FromProcess(createWindowFrontEnd: null));
}
