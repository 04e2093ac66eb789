/*
 * Marks the "main" step before parsing, then returns CaromCommand's exit code.
 */
using Carom.Startup;

namespace Carom;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupSteps.Current.Mark("main");
        return new CaromCommand(GameRunner.RunProcess).Invoke(args);
    }
}
