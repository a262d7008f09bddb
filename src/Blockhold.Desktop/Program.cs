using Blockhold.Engine.Timing;

namespace Blockhold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // the log's times count from here
        _ = RealClock.Seconds;
        return Launcher.Run(args, Console.Out, Console.Error);
    }
}
