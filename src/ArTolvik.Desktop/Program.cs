/*
 * Starts the desktop program: it marks the startup trace, parses the arguments, and returns 2 when
 * they are refused, 0 after printing the usage, or the app run's own result.
 */
namespace ArTolvik.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var trace = StartupTrace.FromEnvironment();
        trace?.Mark("main");
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine("run with --help for the options");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return DesktopApp.Run(options, trace);
    }
}
