/*
 * Checks how CommandRegistry turns a typed line into a handler call and a ConsoleResult. Execute
 * finds the command by its first word, converts the remaining words to the handler's parameter
 * types and reports problems as failed results instead of throwing. The registry is static, so
 * each test registers its commands after creating a HeadlessHost, which starts it empty.
 */
using Carom.Engine.Commands;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;

namespace Carom.Engine.Tests.Commands;

public sealed class CommandRegistryTests
{
    /// <summary>
    /// The messages are fragments to be found in the result. Extra spaces are ignored, quotes keep
    /// words together, and a scale of 2 or 0.1 is brought to 1 or 0.4.
    /// </summary>
    [Theory]
    [InlineData("分辨率 0.5", true, "0.5x0.5")]
    [InlineData("  分辨率   2  ", true, "1x1")]
    [InlineData("分辨率 0.1", true, "0.4x0.4")]
    [InlineData("分辨率", false, "takes 1 argument(s), not 0")]
    [InlineData("分辨率 fast", false, "\"fast\" is not a number for rate")]
    [InlineData("分辨率 1 2", false, "not 2")]
    [InlineData("AddGameMoney 500", true, "money 500")]
    [InlineData("AddGameMoney 5.5", false, "not a whole number")]
    [InlineData("Say \"two words\"", true, "two words")]
    [InlineData("Nope 1", false, "Unknown command \"Nope\"")]
    [InlineData("", false, "Type a command name")]
    [InlineData("Boom", false, "Boom failed: broken")]
    [InlineData("\"No\npe\" 1", false, "Unknown command \"No\\u000ape\".")]
    [InlineData("分辨率 \"x\r\ny\"", false, "\"x\\u000d\\u000ay\" is not a number for rate")]
    public void Execute_ParsesArgumentsByTheHandlersTypes(string line, bool success, string message)
    {
        using var host = new HeadlessHost();
        CommandRegistry.Register("分辨率", string.Empty, (float rate) =>
        {
            RenderScale.ResizeBuffers(rate, rate);
            // Answers with the scale that was stored, not the one asked for, so the limits show in
            // the message.
            return $"{RenderScale.WidthScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}x{RenderScale.HeightScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        });
        // The long parameter is what makes "5.5" fail as not a whole number.
        CommandRegistry.Register("AddGameMoney", "adds money", (long amount) => "money " + amount);
        CommandRegistry.Register("Say", "echo", (string text) => text);
        // The exception must come back as a failed result that carries its message.
        CommandRegistry.Register("Boom", "fails", new System.Action(() => throw new System.InvalidOperationException("broken")));

        ConsoleResult result = CommandRegistry.Execute(line);

        Assert.Equal(success, result.Success);
        Assert.Contains(message, result.Message, System.StringComparison.Ordinal);
        if (!success)
        {
            Assert.DoesNotContain('\n', result.Message);
        }
    }

    [Fact]
    public void Register_KeepsOrder_AndANewRuntimeStartsEmpty()
    {
        using (var host = new HeadlessHost())
        {
            CommandRegistry.Register("b", string.Empty, new System.Action(() => { }));
            CommandRegistry.Register("a", string.Empty, new System.Action(() => { }));
            Assert.Equal(["b", "a"], System.Linq.Enumerable.Select(CommandRegistry.All, c => c.Name));
            // A name with a space could not be typed, since a line is split at its spaces, so it
            // is refused on registration.
            Assert.Throws<System.ArgumentException>(() => CommandRegistry.Register("two words", string.Empty, new System.Action(() => { })));
        }

        using var again = new HeadlessHost();
        // Creating the next host is what empties the list.
        Assert.Empty(CommandRegistry.All);
    }
}
