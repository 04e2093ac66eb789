/*
 * Feeds generated lines to CommandRegistry.Execute while a headless host is alive. Six commands
 * with different parameter types are registered first, so that lines can reach argument conversion
 * and the handlers as well as the parser. Each result must carry a message, and a failed one must
 * not contain a line feed.
 */
using System;
using Carom.Engine.Commands;
using Carom.Engine.Headless;
using CsCheck;

namespace Carom.Engine.Tests.Fuzzing;

/// <summary>
/// The console's line parser: any line gives a result, never an exception, and a failure is one
/// line (a command's own output may span lines: the console prints each).
/// </summary>
public sealed class ConsoleLineFuzzTests
{
    /// <summary>
    /// Command names mixed with awkward arguments: loose quotes, blanks, integers one past either
    /// end of the int range, and 1e39, which is too large for a float.
    /// </summary>
    private static readonly string[] Words =
    [
        "Add", "Rate", "Say", "Flag", "Boom", "Many", "分辨率", "\"", "\"a b\"", "", " ", "\t", "1", "-1", "0", "2147483648",
        "-2147483649", "1e39", "NaN", "Infinity", "-Infinity", "0x10", "1,5", "1.5", "true", "False", "yes", "球", "\n", "\r\n",
    ];

    [Fact]
    public void Execute_AnyLine_GivesAResultFailuresInOneLineAndNeverThrows()
    {
        using var host = new HeadlessHost();
        CommandRegistry.Register("Add", string.Empty, (int n) => "added " + n);
        CommandRegistry.Register("Rate", string.Empty, (float r, double d = 2.0) => "rate " + r + " " + d);
        CommandRegistry.Register("Say", string.Empty, (string text, bool loud = false) => loud ? text.ToUpperInvariant() : text);
        CommandRegistry.Register("Flag", string.Empty, (bool on, long big) => on + " " + big);
        // For a positive n the handler throws with a line break in its message, so the registry
        // has to flatten it to keep the failure on one line.
        CommandRegistry.Register("Boom", string.Empty, (int n) => n > 0 ? throw new InvalidOperationException("boom\non two lines " + n) : "quiet");
        CommandRegistry.Register("Many", string.Empty, (int a, int b, string c) => a + b + c);
        // Lines of up to six listed words reach the commands often; arbitrary strings add
        // characters the list lacks.
        Gen<string> lines = Gen.OneOf(
            Gen.Int[0, Words.Length - 1].Array[0, 6].Select(picked => string.Join(' ', Array.ConvertAll(picked, i => Words[i]))),
            Gen.String);

        Carom.TestSupport.Fuzz.Check(lines, line =>
        {
            ConsoleResult result = CommandRegistry.Execute(line);

            Assert.NotNull(result.Message);
            if (!result.Success)
            {
                Assert.DoesNotContain('\n', result.Message);
            }
        }, Carom.TestSupport.Fuzz.Iterations * 10);
    }
}
