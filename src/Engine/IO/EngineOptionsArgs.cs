using System.Globalization;

namespace Nightward.Engine;

public sealed partial class EngineOptions
{
    /// <summary><c>--headless</c>: run without a window.</summary>
    public bool Headless { get; set; }

    /// <summary><c>--frames N</c>: quit after N frames; -1 runs until quit.</summary>
    public int MaxFrames { get; set; } = -1;

    /// <summary><c>--screenshot FILE</c>: write the last frame as PNG; null for none.</summary>
    public string ScreenshotPath { get; set; }

    /// <summary>
    /// Reads the game's command line: <c>--data DIR</c>, <c>--content DIR</c>, <c>--headless</c>, <c>--realtime</c>, <c>--frames N</c>,
    /// <c>--screenshot FILE</c> (also as <c>--name=value</c>). Unknown or malformed options are logged and ignored,
    /// so a typo never stops the game from starting.
    /// </summary>
    public static EngineOptions FromArgs(string[] args) => FromArgs(args, new EngineOptions());

    /// <summary>Applies the command line over <paramref name="options"/> and returns it.</summary>
    public static EngineOptions FromArgs(string[] args, EngineOptions options)
    {
        options ??= new EngineOptions();
        if (args == null)
            return options;
        options.Arguments = args;

        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (string.IsNullOrEmpty(arg))
                continue;

            string name = arg, inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg.Substring(0, eq);
                inlineValue = arg.Substring(eq + 1);
            }

            string TakeValue()
            {
                if (inlineValue != null)
                    return inlineValue;
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                Log.Warning("command line: " + name + " needs a value");
                return null;
            }

            switch (name)
            {
                case "--data":
                {
                    var v = TakeValue();
                    if (!string.IsNullOrWhiteSpace(v))
                        options.DataPath = v;
                    break;
                }
                case "--content":
                {
                    var v = TakeValue();
                    if (!string.IsNullOrWhiteSpace(v))
                        options.ContentRoot = v;
                    break;
                }
                case "--headless":
                    options.Headless = true;
                    break;
                case "--realtime":
                    options.RealTime = true;
                    break;
                case "--frames":
                {
                    var v = TakeValue();
                    if (v == null)
                        break;
                    if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
                        options.MaxFrames = n;
                    else
                        Log.Warning("command line: --frames wants a whole number of frames, got \"" + v + "\"");
                    break;
                }
                case "--screenshot":
                {
                    var v = TakeValue();
                    if (!string.IsNullOrWhiteSpace(v))
                        options.ScreenshotPath = v;
                    break;
                }
                default:
                    Log.Warning("command line: unknown option \"" + arg + "\" ignored");
                    break;
            }
        }

        return options;
    }

    /// <summary>The value of <paramref name="name"/> ("--data") in <paramref name="args"/>, or null; never logs.</summary>
    internal static string ArgumentValue(string[] args, string name)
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
