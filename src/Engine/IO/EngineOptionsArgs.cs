using System.Globalization;

namespace Nightward.Engine;

/// <summary>
/// One command-line option. <see cref="Value"/> names the value it takes (null for a switch); <see cref="Apply"/>
/// stores it and returns null, or returns why the value was refused, worded to follow the option's name.
/// </summary>
public sealed class CommandLineOption
{
    public CommandLineOption(string name, string? value, string help, Func<EngineOptions, string?, string?> apply)
    {
        Name = name;
        Value = value;
        Help = help;
        Apply = apply;
    }

    public string Name { get; }

    public string? Value { get; }

    public string Help { get; }

    /// <summary>Applies the value (null for a switch); returns the problem, or null when it took.</summary>
    public Func<EngineOptions, string?, string?> Apply { get; }

    [MemberNotNullWhen(false, nameof(Value))]
    public bool IsSwitch => Value == null;
}

public sealed partial class EngineOptions
{
    /// <summary><c>--headless</c>: run without a window.</summary>
    public bool Headless { get; set; }

    /// <summary><c>--frames N</c>: quit after N frames; -1 runs until quit.</summary>
    public int MaxFrames { get; set; } = -1;

    /// <summary><c>--screenshot FILE</c>: write the last frame as PNG; null for none.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary><c>--help</c> was given: print <see cref="HelpText"/> and start nothing.</summary>
    public bool HelpRequested { get; set; }

    /// <summary>The engine's own options; a game adds its own to a copy of this list.</summary>
    public static IReadOnlyList<CommandLineOption> StandardOptions { get; } = new CommandLineOption[]
    {
        new("--data", "DIR", "where saves, preferences and logs live", (o, v) => Set(v, x => o.DataPath = x)),
        new("--content", "DIR", "another content folder (holding Bundles/)", (o, v) => Set(v, x => o.ContentRoot = x)),
        new("--headless", null, "run without a window", (o, _) => { o.Headless = true; return null; }),
        new("--realtime", null, "pace a headless run on the wall clock", (o, _) => { o.RealTime = true; return null; }),
        new("--frames", "N", "quit after N frames", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                return "wants a whole number of frames, got \"" + v + "\"";
            o.MaxFrames = n;
            return null;
        }),
        new("--screenshot", "FILE", "write the last frame as PNG", (o, v) => Set(v, x => o.ScreenshotPath = x)),
        new("--help", null, "print these options and exit", (o, _) => { o.HelpRequested = true; return null; }),
    };

    private static string? Set(string? value, Action<string> store)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "got an empty value";
        store(value);
        return null;
    }

    /// <summary>
    /// Reads the game's command line with the engine's options (also as <c>--name=value</c>). Unknown or malformed
    /// options are logged and ignored, so a typo never stops an embedding program from starting; the game itself
    /// uses <see cref="TryParse"/>.
    /// </summary>
    public static EngineOptions FromArgs(string[] args) => FromArgs(args, new EngineOptions());

    /// <summary>Applies the command line over <paramref name="options"/> and returns it.</summary>
    public static EngineOptions FromArgs(string[] args, EngineOptions options)
    {
        options ??= new EngineOptions();
        Parse(args, StandardOptions, options, error =>
        {
            Log.Warning("command line: " + error);
            return true;
        });
        return options;
    }

    /// <summary>
    /// Strict reading: the first unknown option, missing value or refused value stops it with one line in
    /// <paramref name="error"/>. <paramref name="table"/> defaults to <see cref="StandardOptions"/>.
    /// </summary>
    public static bool TryParse(string[] args, IReadOnlyList<CommandLineOption> table, EngineOptions options, [NotNullWhen(false)] out string? error)
    {
        string? first = null;
        Parse(args, table ?? StandardOptions, options, e =>
        {
            first = e;
            return false;
        });
        error = first;
        return first == null;
    }

    /// <summary>Walks the arguments; <paramref name="onError"/> says whether to go on after a bad one.</summary>
    private static void Parse(string[] args, IReadOnlyList<CommandLineOption> table, EngineOptions options, Func<string, bool> onError)
    {
        if (args == null)
            return;
        options.Arguments = args;

        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (string.IsNullOrEmpty(arg))
                continue;

            string? name = arg, inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg.Substring(0, eq);
                inlineValue = arg.Substring(eq + 1);
            }

            CommandLineOption? option = Find(table, name);
            string? problem;
            if (option == null)
                problem = "unknown option \"" + arg + "\" (--help lists the options)";
            else if (option.IsSwitch)
                problem = inlineValue != null ? option.Name + " takes no value" : option.Apply(options, null);
            else
            {
                string? value = inlineValue;
                if (value == null && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    value = args[++i];
                problem = value == null ? "needs a value (" + option.Value + ")" : option.Apply(options, value);
                if (problem != null)
                    problem = option.Name + " " + problem;
            }

            if (problem != null && !onError(problem))
                return;
        }
    }

    private static CommandLineOption? Find(IReadOnlyList<CommandLineOption> table, string name)
    {
        foreach (CommandLineOption option in table)
        {
            if (option.Name == name)
                return option;
        }

        return null;
    }

    /// <summary>The usage text: one line per option of <paramref name="table"/>.</summary>
    public static string HelpText(string program, IReadOnlyList<CommandLineOption> table)
    {
        table ??= StandardOptions;
        var lines = new List<string> { "usage: " + program + " [options]", "options:" };
        int width = table.Max(o => o.Name.Length + (o.IsSwitch ? 0 : o.Value.Length + 1));
        foreach (CommandLineOption option in table)
        {
            string left = option.IsSwitch ? option.Name : option.Name + " " + option.Value;
            lines.Add("  " + left.PadRight(width) + "  " + option.Help);
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The value of <paramref name="name"/> ("--data") in <paramref name="args"/>, or null; never logs.</summary>
    internal static string? ArgumentValue(string[] args, string name)
    {
        if (args == null)
            return null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == null)
                continue;
            if (a.Length > name.Length + 1 && a.StartsWith(name, StringComparison.Ordinal) && a[name.Length] == '=')
                return a.Substring(name.Length + 1);
            if (a == name && i + 1 < args.Length && args[i + 1] != null && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return args[i + 1];
        }

        return null;
    }
}
