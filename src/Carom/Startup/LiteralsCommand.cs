using System;
using System.CommandLine;
using System.IO;
using Carom.Engine.Raylib;

namespace Carom.Startup;

/// <summary>
/// "carom literals --out FILE" (not listed in the help): writes the characters of the program
/// modules' string literals, the list an executable compiled ahead of time reads in place of its
/// modules' files (see <see cref="GlyphSet.LiteralsFileName"/>). The publish runs it.
/// </summary>
public static class LiteralsCommand
{
    public static Command Create()
    {
        var output = new Option<string>("--out") { Description = "The list to write.", HelpName = "FILE", Required = true };
        var command = new Command("literals", "Write the characters of the program's literal texts.") { output };
        command.Hidden = true;
        command.SetAction(result => Run(result.GetValue(output)!));
        return command;
    }

    public static int Run(string output)
    {
        try
        {
            GlyphSet.WriteLiterals(output, GameRunner.ProgramModuleList());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("carom literals: " + e.Message);
            return 1;
        }
    }
}
