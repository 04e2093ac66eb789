using System;
using System.Collections.Generic;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Commands;

/// <summary>
/// The in-game debug console over <see cref="CommandRegistry"/>: a panel on its own canvas, drawn
/// over every other canvas, kept across scenes and closed at start. The backquote key opens and
/// closes it (the character never reaches the input line). Typing a line and pressing Return runs
/// it: the output area shows the line and its result, or the error in red. Up and Down walk the
/// history of submitted lines. The list under the output shows every registered command; clicking
/// one puts its name in the input line. Lines queued with <see cref="RunWhenRegistered"/> run as
/// soon as their command exists. Main thread only.
/// </summary>
public sealed partial class DebugConsole : Behaviour
{
    /// <summary>The console's canvas sorts above every game canvas.</summary>
    public const int CanvasSortingOrder = 30000;

    /// <summary>Output lines kept; the panel shows the last <see cref="VisibleLines"/>.</summary>
    public const int MaxOutputLines = 200;

    /// <summary>Output lines the panel shows.</summary>
    public const int VisibleLines = 11;

    /// <summary>Submitted lines kept for Up and Down.</summary>
    public const int MaxHistory = 100;

    /// <summary>A queued line whose command is missing gives up after this long and at least <see cref="WaitFrames"/> frames.</summary>
    public const double WaitSeconds = 3d;

    /// <summary>The frames a queued line waits at least, so that one slow start-up frame does not use up its time.</summary>
    public const int WaitFrames = 60;

    private readonly List<ConsoleLine> output = [];
    private readonly List<string> history = [];
    private readonly Queue<(string Line, Action<ConsoleResult>? Done)> pending = new();
    private int historyCursor;
    private bool focusNextFrame;
    private int shownCommandsVersion = -1;
    private int pendingSinceFrame = -1;
    private double pendingSince;

    /// <summary>The console the program made with <see cref="Create"/>, or null.</summary>
    public static DebugConsole? Instance
    {
        get => Loop.World.Current.Commands.Console;
        private set => Loop.World.Current.Commands.Console = value;
    }

    /// <summary>Raised for every line run through the console (typed, clicked or queued), with its result.</summary>
    public event Action<string, ConsoleResult>? Ran;

    /// <summary>True while the panel shows.</summary>
    public bool IsOpen => panel is not null && panel.SceneObject.ActiveSelf;

    /// <summary>Everything the console printed, oldest first (at most <see cref="MaxOutputLines"/>).</summary>
    public IReadOnlyList<ConsoleLine> Output => output;

    /// <summary>Submitted lines, oldest first; a line equal to the one before it is kept once.</summary>
    public IReadOnlyList<string> History => history;

    /// <summary>The input line.</summary>
    public InputField Input => input ?? throw new InvalidOperationException("The console has not been built.");

    /// <summary>Queued lines still waiting for their command.</summary>
    public int PendingCount => pending.Count;

    /// <summary>
    /// Makes the console (once per engine run; later calls return the same one): its object is
    /// kept across scenes and carries its canvas and an event system for when no scene has one.
    /// </summary>
    public static DebugConsole Create()
    {
        if (Instance is { IsDestroyed: false } existing)
        {
            return existing;
        }

        SceneObject root = SceneObject.Create<RectTransform>("DebugConsole");
        root.Layer = Layers.FromName("UI");
        SceneObject.KeepAcrossScenes(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        // Added before its widgets, the console updates before its input line: the frame the
        // backquote closes it, the line is gone before it could take the typed character.
        DebugConsole console = root.AddComponent<DebugConsole>();
        console.Build(root);
        root.AddComponent<EventSystem>();
        Instance = console;
        return console;
    }

    public void Open()
    {
        if (IsOpen || panel is null)
        {
            return;
        }

        panel.SceneObject.SetActive(true);
        RefreshCommands();
        Focus();
    }

    public void Close()
    {
        if (!IsOpen || panel is null)
        {
            return;
        }

        if (EventSystem.Current is { } system && ReferenceEquals(system.CurrentSelected, input?.SceneObject))
        {
            system.SetSelected(null);
        }

        panel.SceneObject.SetActive(false);
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Runs <paramref name="line"/> as if typed: it joins the history, and it and its result join the output.</summary>
    public ConsoleResult Submit(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        string trimmed = line.Trim();
        if (trimmed.Length > 0 && (history.Count == 0 || !string.Equals(history[^1], trimmed, StringComparison.Ordinal)))
        {
            history.Add(trimmed);
            if (history.Count > MaxHistory)
            {
                history.RemoveAt(0);
            }
        }

        historyCursor = history.Count;
        return Run(trimmed);
    }

    /// <summary>
    /// Queues <paramref name="line"/> to run as soon as its command is registered (commands are
    /// registered during start-up). Lines run in the order queued; a line whose command is still
    /// missing after <see cref="WaitSeconds"/> and <see cref="WaitFrames"/> runs anyway and so
    /// fails as an unknown command. Lines still queued when the program quits run then, except
    /// those whose command is still missing: they fail saying it was not registered yet.
    /// <paramref name="done"/> receives the result.
    /// </summary>
    public void RunWhenRegistered(string line, Action<ConsoleResult>? done = null)
    {
        ArgumentNullException.ThrowIfNull(line);
        pending.Enqueue((line, done));
    }

    /// <summary>The button of the listed command <paramref name="name"/>, or null (the list is built while the console is open).</summary>
    public Button? CommandButton(string name)
    {
        for (int i = 0; i < commandNames.Count; i++)
        {
            if (string.Equals(commandNames[i], name, StringComparison.Ordinal))
            {
                return commandButtons[i];
            }
        }

        return null;
    }

    protected internal override void Update()
    {
        RunPending();
        if (UserInput.GetKeyDown(KeyCode.BackQuote))
        {
            Toggle();
        }

        if (!IsOpen)
        {
            return;
        }

        if (shownCommandsVersion != CommandRegistry.Version)
        {
            RefreshCommands();
        }

        if (focusNextFrame)
        {
            focusNextFrame = false;
            Focus();
        }

        if (input is { IsFocused: true })
        {
            if (UserInput.GetKeyDown(KeyCode.UpArrow))
            {
                Recall(-1);
            }
            else if (UserInput.GetKeyDown(KeyCode.DownArrow))
            {
                Recall(1);
            }
        }
    }

    protected internal override void OnApplicationQuit()
    {
        while (pending.Count > 0)
        {
            (string line, Action<ConsoleResult>? done) = pending.Dequeue();
            string name = CommandRegistry.NameOf(line);
            if (name.Length > 0 && !CommandRegistry.IsRegistered(name))
            {
                // The run ended while the line still waited: its command may well exist later in a
                // start-up, so it is not called unknown.
                var notYet = new ConsoleResult(false, $"\"{name}\" was not registered yet when the run ended after {Time.FrameCount} frame(s); a longer run may reach it.");
                Print("> " + line, ConsoleLineKind.Echo);
                Print(notYet.Message, ConsoleLineKind.Error);
                Ran?.Invoke(line, notYet);
                done?.Invoke(notYet);
                continue;
            }

            done?.Invoke(Run(line));
        }
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private ConsoleResult Run(string line)
    {
        ConsoleResult result = CommandRegistry.Execute(line);
        Print("> " + line, ConsoleLineKind.Echo);
        foreach (string part in result.Message.Split('\n'))
        {
            Print(part.TrimEnd('\r'), result.Success ? ConsoleLineKind.Result : ConsoleLineKind.Error);
        }

        ShowOutput();
        Ran?.Invoke(line, result);
        return result;
    }

    private void RunPending()
    {
        while (pending.Count > 0)
        {
            (string line, Action<ConsoleResult>? done) = pending.Peek();
            if (pendingSinceFrame < 0)
            {
                pendingSinceFrame = Time.FrameCount;
                pendingSince = Time.UnscaledTimeAsDouble;
            }

            bool waitedLongEnough = Time.FrameCount - pendingSinceFrame >= WaitFrames && Time.UnscaledTimeAsDouble - pendingSince >= WaitSeconds;
            if (!CommandRegistry.IsRegistered(CommandRegistry.NameOf(line)) && !waitedLongEnough)
            {
                return;
            }

            pending.Dequeue();
            pendingSinceFrame = -1;
            done?.Invoke(Run(line));
        }
    }

    private void Print(string text, ConsoleLineKind kind)
    {
        output.Add(new ConsoleLine(text, kind));
        if (output.Count > MaxOutputLines)
        {
            output.RemoveRange(0, output.Count - MaxOutputLines);
        }
    }

    private void Recall(int step)
    {
        if (history.Count == 0 || input is null)
        {
            return;
        }

        historyCursor = Math.Clamp(historyCursor + step, 0, history.Count);
        string text = historyCursor == history.Count ? string.Empty : history[historyCursor];
        input.SetTextWithoutNotify(text);
        input.CaretPosition = text.Length;
    }

    private void OnEndEdit(string text)
    {
        bool submitted = UserInput.GetKeyDown(KeyCode.Return) || UserInput.GetKeyDown(KeyCode.KeypadEnter);
        if (UserInput.GetKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }

        if (!submitted || string.IsNullOrWhiteSpace(text) || input is null)
        {
            return;
        }

        Submit(text);
        input.SetTextWithoutNotify(string.Empty);

        // The field is still ending this edit: focusing it again now would end that one too.
        focusNextFrame = true;
    }

    private void OnCommandClicked(string name)
    {
        if (input is null)
        {
            return;
        }

        input.SetTextWithoutNotify(name + " ");
        Focus();
        input.CaretPosition = input.Text.Length;
    }

    private void Focus()
    {
        if (input is null || !IsOpen)
        {
            return;
        }

        if (EventSystem.Current is { } system)
        {
            system.SetSelected(input.SceneObject);
        }

        input.ActivateInputField();
        input.CaretPosition = input.Text.Length;
    }
}
