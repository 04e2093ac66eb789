/*
 * Throws random argument lists at the command line, once through Parse alone and once through
 * Invoke with a stub in place of the game. Both tests draw from the same generator, which mixes
 * sequences of known tokens with arbitrary strings, and check rules that hold whatever the input
 * is, not particular messages.
 */
using System;
using System.IO;
using Carom.Startup;
using CsCheck;

namespace Carom.Tests.Startup;

/// <summary>
/// The command line: any arguments parse without an exception into options or one line of error
/// (or neither, for --help, --version and the pack command), and running them gives 0, 1 or 2.
/// </summary>
public sealed class CommandLineFuzzTests
{
    /// <summary>
    /// Picked at random, these form valid pairs, options without a value, and values at the edge of
    /// their type: 2147483648 is one above the largest int, and 1e400 is beyond the range of a
    /// double.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "--headless", "--frames", "--seconds", "--data-dir", "--seed", "--platform", "--screenshot", "--at-frame",
        "--at-seconds", "--scene", "--console", "--verbose", "--play-mode", "--content-server", "--fallback-server",
        "--heap-log", "--report-start", "--help", "--version", "-h", "-?", "pack", "--out", "--", "-", "",
        " ", "abc", "0", "1", "-1", "60", "99", "1.5", "NaN", "Infinity", "-Infinity", "1e400", "2147483648",
        "Android", "android", "11", "Host", "Offline", "http://localhost:1", "ftp://x", "分辨率 0.5", "a.png", "\"",
        "\n", "Assets/Scenes/UiGallery.scene", "../x", "--bogus", "--frames=5", "--seconds:2",
    ];

    /// <summary>
    /// Either zero to eight tokens, with repeats allowed, or zero to four random strings. The index
    /// range includes both ends, hence the Length - 1.
    /// </summary>
    private static Gen<string[]> Lines => Gen.OneOf(
        Gen.Int[0, Tokens.Length - 1].Array[0, 8].Select(picked => Array.ConvertAll(picked, i => Tokens[i])),
        Gen.String.Array[0, 4]);

    [Fact]
    public void Parse_AnyArguments_GivesOptionsOrOneLineOfErrorAndNeverThrows()
    {
        var command = new CaromCommand(_ => 0);
        Carom.TestSupport.Fuzz.Check(Lines, args =>
        {
            command.Parse(args, out RunOptions? options, out string? error);

            // Having neither is allowed, since --help, --version and pack yield no options and no
            // error.
            Assert.False(options is not null && error is not null, "both options and an error");
            if (error is not null)
            {
                Assert.NotEmpty(error);
                // The tokens include a bare "\n", so an error that quotes its argument must not
                // carry the line break through.
                Assert.DoesNotContain('\n', error);
            }
        }, Carom.TestSupport.Fuzz.Iterations * 5);
    }

    [Fact]
    public void Invoke_AnyArguments_ExitsWithZeroOneOrTwoAndOneLineOfErrorAtMost()
    {
        TextWriter previousOut = Console.Out;
        TextWriter previousError = Console.Error;
        try
        {
            Carom.TestSupport.Fuzz.Check(Lines, args =>
            {
                // A new writer for each case, so that one case's error line is not counted against
                // the next.
                var errors = new StringWriter();
                Console.SetOut(TextWriter.Null);
                Console.SetError(errors);

                // The program itself is not started: what is fuzzed is the command line.
                int code = new CaromCommand(_ => 0).Invoke(args);

                Assert.InRange(code, 0, 2);
                string text = errors.ToString().TrimEnd();
                Assert.False(text.Contains('\n', StringComparison.Ordinal), "more than one line: " + text);
            }, Carom.TestSupport.Fuzz.Iterations);
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }
}
