/*
 * Runs the content command line: the first argument picks the job and the remaining ones are
 * passed on to it. Main gives build straight to ContentBuilder.Run and returns its result, while
 * write and check go through Files, which reads the arguments, settles on a Bundles folder and
 * then calls CommittedFiles once per kind. Files returns 0 for success, 1 when check finds a
 * difference or a listed exception stops the work, and 2 for bad arguments or a missing folder.
 */
using Nightward.ContentBuild;

namespace Nightward.ContentTool;

/// <summary>
/// <c>build</c> makes the generated content (the game's build runs it); <c>write levels|windows|models</c> writes
/// the committed files the builders make; <c>check [levels|windows|models]</c> names every committed file that
/// differs from them. <c>--content DIR</c> names the content folder (found from here by default).
/// </summary>
public static class Program
{
    private const string Usage = "usage: Nightward.ContentTool build | write levels|windows|models | check [levels|windows|models] [--content DIR]";

    public static int Main(string[] args)
    {
        args ??= Array.Empty<string>();
        string verb = args.Length > 0 ? args[0] : null;
        string[] rest = args.Skip(1).ToArray();
        switch (verb)
        {
            case "build":
                return ContentBuilder.Run(rest);
            case "write":
            case "check":
                return Files(verb, rest);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    private static int Files(string verb, string[] args)
    {
        var kinds = new List<string>();
        string content = null;
        for (int i = 0; i < args.Length; i++)
        {
            // As the last argument, --content has no folder after it and ends in the
            // unknown-argument error below. If it is given twice, the later folder wins.
            if (args[i] == "--content" && i + 1 < args.Length)
                content = args[++i];
            else if (CommittedFiles.Kinds.Contains(args[i]))
                kinds.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"{verb}: unknown argument '{args[i]}'; {Usage}");
                return 2;
            }
        }

        // Only write insists on a named kind; check with none goes through the whole of
        // CommittedFiles.Kinds.
        if (kinds.Count == 0 && verb == "write")
        {
            Console.Error.WriteLine($"write: name what to write; {Usage}");
            return 2;
        }

        // The search runs only when --content was not given. A null result is reported below
        // without a folder name.
        content ??= ContentBuilder.FindContentFolder();
        string bundles = content == null ? null : Path.Combine(content, "Bundles");
        if (bundles == null || !Directory.Exists(bundles))
        {
            Console.Error.WriteLine($"{verb}: no content/Bundles folder found{(content != null ? " in " + content : "")}; pass --content DIR");
            return 2;
        }

        int stale = 0;
        foreach (string kind in kinds.Count > 0 ? kinds : CommittedFiles.Kinds.ToList())
        {
            // One of the listed exceptions ends the run with 1: later kinds are not handled, and
            // files already written for earlier kinds stay.
            try
            {
                if (verb == "write")
                {
                    var (written, made) = CommittedFiles.Write(kind, bundles);
                    Console.WriteLine($"{kind}: {written} of {made} files written under {bundles}");
                    continue;
                }

                foreach (string path in CommittedFiles.Stale(kind, bundles))
                {
                    string what = File.Exists(Path.Combine(bundles, path)) ? "differs from what the builders make" : "is missing";
                    Console.WriteLine($"{kind}: {path} {what}; run: write {kind}");
                    stale++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
            {
                // A builder reads a few hand-made files (the launch scene, the battle's HUD) and the folder may be read-only.
                Console.Error.WriteLine($"{verb} {kind}: {bundles}: {e.Message}");
                return 1;
            }
        }

        if (verb == "write")
            return 0;
        Console.WriteLine(stale == 0 ? "check: the committed files are what the builders make" : $"check: {stale} file(s) differ");
        // The non-zero result lets a script that runs check stop on a difference.
        return stale == 0 ? 0 : 1;
    }
}
