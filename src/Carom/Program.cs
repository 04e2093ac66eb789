using Carom.Startup;

namespace Carom;

internal static class Program
{
    private static int Main(string[] args) => new CaromCommand(GameRunner.Run).Invoke(args);
}
