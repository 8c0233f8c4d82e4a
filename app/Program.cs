namespace App;

public static class Program
{
    public static int Main(string[] args) =>
        GameHost.Run(args, HostEnvironment.FromProcess(createWindowFrontEnd: options => new WindowFrontEnd(options)));
}
