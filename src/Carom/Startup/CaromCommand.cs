/*
 * Turns the argument array into a RunOptions and hands it to the delegate given to the
 * constructor, whose result becomes the exit code. The constructor builds the command tree once;
 * option validators judge a single value, and Validate judges combinations. Invoke parses first
 * and stops with code 2 on an error; otherwise it runs the action the parser picked: the root's,
 * which calls Read and then the delegate, or that of help, version or a subcommand. A new option
 * needs a field, a place in the root's list and a line in Read, or it is not recognised or its
 * value is lost.
 */
using System;
using System.Collections.Generic;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.IO;
using Carom.Engine.Platform;
using Carom.Framework.Assets.Patch;

namespace Carom.Startup;

/// <summary>
/// The command line. Parsing never throws: errors come back as one line of text, and the
/// program reports them with exit code 2.
/// </summary>
public sealed class CaromCommand
{
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window (needs --frames or --seconds to stop)." };
    private readonly Option<int> frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
    private readonly Option<double> seconds = new("--seconds") { Description = "Stop after S seconds of game time.", HelpName = "S" };
    /// <summary>
    /// The default folder named in the help text is not filled in here: without the option, Read
    /// passes null on.
    /// </summary>
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Where saves, settings and logs go (default: the user's local application data folder, then Carom).", HelpName = "DIR" };
    private readonly Option<int> seed = new("--seed") { Description = "Seed all game randomness with N, for a repeatable run.", HelpName = "N" };
    /// <summary>
    /// Nullable so that leaving the option out gives null and can't be mistaken for the enum member
    /// whose value is 0; playMode does the same.
    /// </summary>
    private readonly Option<RuntimePlatform?> platform = new("--platform") { Description = "Behave as another platform, e.g. Android.", HelpName = "NAME" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Write a PNG of the window to FILE, then quit (default: at frame 60).", HelpName = "FILE" };
    /// <summary>
    /// Without this option AtFrame stays null; the frame 60 promised by the help of --screenshot is
    /// not set in this class.
    /// </summary>
    private readonly Option<int> atFrame = new("--at-frame") { Description = "Take the screenshot at frame N.", HelpName = "N" };
    private readonly Option<double> atSeconds = new("--at-seconds") { Description = "Take the screenshot after S seconds.", HelpName = "S" };
    private readonly Option<string?> scene = new("--scene") { Description = "Load the scene with this content key at start, e.g. Assets/Scenes/UiGallery.scene.", HelpName = "KEY" };
    /// <summary>
    /// Each use adds one command to the same array: --console "a 1" --console "b" gives ["a 1",
    /// "b"], in that order.
    /// </summary>
    private readonly Option<string[]> console = new("--console") { Description = "Run a debug console command once start-up has registered it, e.g. --console \"分辨率 0.5\" (repeatable; results on standard output).", HelpName = "\"COMMAND ARGS\"" };

    private readonly Option<PatchPlayMode?> playMode = new("--play-mode") { Description = "Where the content comes from: EditorSimulate (the loose content folder), Offline (the shipped package) or Host (a content server).", HelpName = "MODE" };
    private readonly Option<string?> contentServer = new("--content-server") { Description = "Update the content from this server (implies --play-mode Host), e.g. http://localhost:8000.", HelpName = "URL" };
    private readonly Option<string?> fallbackServer = new("--fallback-server") { Description = "A second content server, tried when the first fails.", HelpName = "URL" };
    private readonly Option<double> heapLog = new("--heap-log") { Description = "Every S seconds of game time, force a full collection and print the managed heap (for measuring memory over long runs).", HelpName = "S" };
    private readonly Option<bool> reportStart = new("--report-start") { Description = "Print on standard output how many milliseconds after the process started the main window was first on screen." };
    private readonly Option<bool> stateHash = new("--state-hash") { Description = "At the end of a headless run, print a hash of the game's state (level, money, blocks, every ball to the bit), to tell whether two runs played the same." };
    private readonly Option<bool> verbose = new("--verbose") { Description = "Also print the log on the console (messages on standard output, warnings and errors on standard error); the log file keeps it either way." };

    private readonly Func<RunOptions, int> run;

    public CaromCommand(Func<RunOptions, int> run)
    {
        // A missing delegate fails here, at construction, and not later when the root action first
        // calls it.
        this.run = run ?? throw new ArgumentNullException(nameof(run));
        // Only options in this list are recognised on the command line; declaring the field alone
        // is not enough.
        Root = new RootCommand(Description)
        {
            headless, frames, seconds, dataDir, seed, platform, screenshot, atFrame, atSeconds, scene, console, verbose, heapLog,
            playMode, contentServer, fallbackServer,
            reportStart, stateHash,
        };
        Positive(frames);
        Positive(atFrame);
        Positive(seconds);
        Positive(atSeconds);
        Positive(heapLog);
        // Checks the raw tokens, since repeated uses share one result. It returns at the first
        // blank one, so several blanks still give a single error.
        console.Validators.Add(r =>
        {
            foreach (Token token in r.Tokens)
            {
                if (string.IsNullOrWhiteSpace(token.Value))
                {
                    r.AddError("--console needs a command, e.g. --console \"分辨率 0.5\".");
                    return;
                }
            }
        });
        platform.Validators.Add(r =>
        {
            // The enum converter takes any number ("99"): only the platforms the program knows pass.
            if (r.Tokens.Count > 0 && TryValue<RuntimePlatform?>(r) is { } value && !Enum.IsDefined(value))
            {
                // A name that does not convert never gets here: TryValue gives null for it and the
                // parser's own message stands. A number such as 99 converts, fails Enum.IsDefined
                // and is reported with the text as it was typed.
                r.AddError($"--platform must be one of {string.Join(", ", KnownPlatforms())} (or its number), not {r.Tokens[0].Value}.");
            }
        });
        NotAnOption(dataDir);
        NotAnOption(screenshot);
        NotAnOption(scene);
        Root.Subcommands.Add(PackCommand.Create());
        Root.Subcommands.Add(LiteralsCommand.Create());
        // Runs on the whole command, because rules such as "--frames or --seconds, not both" can't
        // be seen from one option's result.
        Root.Validators.Add(Validate);
        // Read runs when the action is invoked, not when it is set, so the delegate gets the
        // values of that parse. This same action object is what Parse compares against to
        // recognise a normal run.
        Root.SetAction(result => this.run(Read(result)));
    }

    /// <summary>
    /// Parses and runs: errors print one line on standard error and give exit code 2; --help and
    /// --version print and give 0; anything else runs the program.
    /// </summary>
    public int Invoke(string[] args)
    {
        // The options are discarded because the root action reads them again from the same result.
        // Returning on an error before result.Invoke keeps the library from printing its own error
        // report and help.
        ParseResult result = Parse(args, out _, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine("carom: " + error + " (see --help)");
            return 2;
        }

        try
        {
            // The library's handler is switched off so that exceptions reach the catch below,
            // which prints one line and gives code 1. Code 2 stays reserved for a bad command
            // line.
            return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The last guard of the promise of one line: whatever escaped the program is named, not dumped.
            Console.Error.WriteLine("carom: stopped by an unexpected error: " + e.GetType().Name + ": " + Carom.Engine.Platform.FatalError.OneLine(e.Message));
            return 1;
        }
    }

    /// <summary>
    /// Built once in the constructor and used by every Parse. Setting another action on it would
    /// change which results Parse takes for a normal run.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>What --help says above the options: what the program is, then the game's keys.</summary>
    public static string Description =>
        "Carom: balls, blocks and money. Opens the game in a window, or runs it headless.\n\nKeys in the window:\n"
        + GamePlay.Game.Controls.KeyHelp.Lines("  ", 10)
        + "\nQuit with the window's close button or the Quit button in the settings.";

    /// <summary>
    /// Parses <paramref name="args"/>. On success returns the options; otherwise <paramref name="error"/>
    /// says what is wrong. With --help or --version both are null: the result's action prints them,
    /// whatever the other options hold; so does a subcommand (pack).
    /// </summary>
    public ParseResult Parse(string[] args, out RunOptions? options, out string? error)
    {
        // No response files: "@name" is an argument like any other, never a file to read (a
        // folder or an unreadable file there threw out of the parser).
        ParseResult result = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        options = null;
        error = null;
        // Must come before Read: GetValue throws InvalidOperationException for a value that did
        // not convert, and such a value has left an error here.
        if (result.Errors.Count > 0)
        {
            // Some parser messages list choices on lines of their own: the report stays one line.
            error = string.Join(' ', result.Errors[0].Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            return result;
        }

        // Help and version take over the run: the other values are never read (nor converted).
        if (!ReferenceEquals(result.Action, Root.Action))
        {
            return result;
        }

        options = Read(result);
        return result;
    }

    /// <summary>
    /// Taken from the enum itself, so a platform added there shows up in the error message with no
    /// change here.
    /// </summary>
    private static IEnumerable<string> KnownPlatforms()
    {
        foreach (RuntimePlatform known in Enum.GetValues<RuntimePlatform>())
        {
            yield return known.ToString();
        }
    }

    /// <summary>
    /// Copies the parsed values without filling in defaults or settling one option from another.
    /// Number options are first tested for presence, because GetValue gives 0 for an absent one:
    /// --seed 0 must arrive as 0, and no --seed as null. The console array is tested too, so that
    /// no commands means null. Call it only on a result without errors, as a value that did not
    /// convert would throw.
    /// </summary>
    private RunOptions Read(ParseResult result) =>
        new()
        {
            Headless = result.GetValue(headless),
            Frames = result.GetResult(frames) is null ? null : result.GetValue(frames),
            Seconds = result.GetResult(seconds) is null ? null : result.GetValue(seconds),
            DataDir = result.GetValue(dataDir),
            Seed = result.GetResult(seed) is null ? null : result.GetValue(seed),
            Platform = result.GetValue(platform),
            Screenshot = result.GetValue(screenshot),
            AtFrame = result.GetResult(atFrame) is null ? null : result.GetValue(atFrame),
            AtSeconds = result.GetResult(atSeconds) is null ? null : result.GetValue(atSeconds),
            Scene = result.GetValue(scene),
            ConsoleCommands = result.GetResult(console) is null ? null : result.GetValue(console),
            PlayMode = result.GetValue(playMode),
            ContentServer = result.GetValue(contentServer),
            FallbackServer = result.GetValue(fallbackServer),
            Verbose = result.GetValue(verbose),
            HeapLogSeconds = result.GetResult(heapLog) is null ? null : result.GetValue(heapLog),
            ReportStart = result.GetValue(reportStart),
            StateHash = result.GetValue(stateHash),
        };

    /// <summary>A name that is another option ("--data-dir --headless") means the name was left out.</summary>
    private static void NotAnOption(Option<string?> option) => option.Validators.Add(r =>
    {
        // Looks only at the start of the text, so a folder really named "--x" can still be given
        // as "./--x".
        if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
        {
            r.AddError($"{option.Name} needs a name, not the option {r.Tokens[0].Value}.");
        }
    });

    private static void Positive(Option<int> option) => option.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && TryValue<int>(r) is int value && value <= 0)
        {
            r.AddError($"{option.Name} must be a whole number above 0, not {value.ToString(CultureInfo.InvariantCulture)}.");
        }
    });

    private static void Positive(Option<double> option) => option.Validators.Add(r =>
    {
        // Written as !(value > 0d) and not value <= 0d so that NaN, for which every comparison is
        // false, is refused as well. Infinity is above 0 and needs its own test; as a time to stop
        // it would never come.
        if (r.Tokens.Count > 0 && TryValue<double>(r) is double value && (!(value > 0d) || double.IsInfinity(value)))
        {
            r.AddError($"{option.Name} must be a number of seconds above 0, not {value.ToString(CultureInfo.InvariantCulture)}.");
        }
    });

    /// <summary>The option's value, or default when its text did not convert (the parser reports that itself).</summary>
    private static T? TryValue<T>(OptionResult result)
    {
        // Used inside option validators, where the option's own result is at hand. Letting the
        // exception out would break off the parse instead of leaving an error in the result.
        try
        {
            return result.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>The option's value, or default when it has none or it did not convert (the parser reports that itself).</summary>
    private static T? ValueOf<T>(CommandResult result, Option<T> option)
    {
        // The counterpart of TryValue for Validate, which starts from the command's result.
        // Validate may meet values that did not convert, so it must read through this and not
        // through GetValue.
        try
        {
            return result.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>
    /// Returns the message, or null when there is nothing to report; an absent address counts as no
    /// problem. Only absolute http and https addresses pass: "localhost:8000" is refused because
    /// "localhost" is read as its scheme.
    /// </summary>
    private static string? ServerProblem(string? url, string option) =>
        url is null || (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            ? null
            : $"{option} must be an http:// or https:// address, not \"{url}\".";

    /// <summary>
    /// Tests the rules in one else-if chain, so at most one error is added and the order decides
    /// which. With --headless --screenshot a.png alone, the missing stop condition is reported;
    /// once --frames 10 is added, the clash with the window is.
    /// </summary>
    private void Validate(CommandResult result)
    {
        bool isHeadless = ValueOf(result, headless);
        // Asks whether the option was given, not what it holds: an empty --screenshot "" counts as
        // given and so reaches its own message further down.
        bool hasFrames = result.GetResult(frames) is not null;
        bool hasSeconds = result.GetResult(seconds) is not null;
        bool hasShot = result.GetResult(screenshot) is not null;
        if (hasFrames && hasSeconds)
        {
            result.AddError("--frames and --seconds can't both be given.");
        }
        else if (isHeadless && !hasFrames && !hasSeconds)
        {
            result.AddError("--headless needs --frames N or --seconds S to know when to stop.");
        }
        else if (!isHeadless && ValueOf(result, stateHash))
        {
            result.AddError("--state-hash goes with --headless.");
        }
        else if (isHeadless && hasShot)
        {
            result.AddError("--screenshot needs the window; leave out --headless.");
        }
        else if (result.GetResult(atFrame) is not null && result.GetResult(atSeconds) is not null)
        {
            result.AddError("--at-frame and --at-seconds can't both be given.");
        }
        else if (!hasShot && (result.GetResult(atFrame) is not null || result.GetResult(atSeconds) is not null))
        {
            result.AddError("--at-frame and --at-seconds go with --screenshot FILE.");
        }
        else if (hasShot && string.IsNullOrWhiteSpace(ValueOf(result, screenshot)))
        {
            result.AddError("--screenshot needs a file name.");
        }
        else if (result.GetResult(scene) is not null && string.IsNullOrWhiteSpace(ValueOf(result, scene)))
        {
            result.AddError("--scene needs a scene key.");
        }
        else if ((ServerProblem(ValueOf(result, contentServer), "--content-server") ?? ServerProblem(ValueOf(result, fallbackServer), "--fallback-server")) is { } serverProblem)
        {
            // The content server is checked before the fallback, so when both addresses are bad
            // the message names --content-server.
            result.AddError(serverProblem);
        }
        else if (ValueOf(result, playMode) == PatchPlayMode.Host && ValueOf(result, contentServer) is null)
        {
            // Addresses have passed ServerProblem by this point, so here and in the next rule only
            // a missing content server is left to catch.
            result.AddError("--play-mode Host needs --content-server URL.");
        }
        else if (ValueOf(result, fallbackServer) is not null && ValueOf(result, contentServer) is null)
        {
            result.AddError("--fallback-server goes with --content-server URL.");
        }
        else if (ValueOf(result, dataDir) is { } dir && (dir.Length == 0 || dir.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0))
        {
            // Judges the text only; the folder need not exist. The invalid characters are those of
            // the system the program runs on, so a name may pass on one system and fail on
            // another.
            result.AddError("--data-dir must name a folder.");
        }
    }
}
