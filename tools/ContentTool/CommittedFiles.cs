using Nightward.LevelBuilder;
using Nightward.ModelBuild;
using Nightward.UiBuilder;

namespace Nightward.ContentTool;

/// <summary>
/// The content files made by the builders here and committed: the level kit and scenes, the menu road's windows and
/// the models. <c>write</c> puts them on disk; <c>check</c> names those on disk that are not what the builders make.
/// </summary>
public static class CommittedFiles
{
    public static readonly string[] Kinds = { "levels", "windows", "models" };

    /// <summary>What the builders of <paramref name="kind"/> make, by path under <paramref name="bundles"/>.</summary>
    public static IReadOnlyList<(string Path, string Text)> Generate(string kind, string bundles) => kind switch
    {
        "levels" => new LevelWriter().Files(bundles).ToList(),
        "windows" => UiWriter.Files().ToList(),
        "models" => ModelWriter.Files(),
        _ => throw new ArgumentException("no such kind of committed files: " + kind, nameof(kind)),
    };

    /// <summary>The generated files of <paramref name="kind"/> missing from <paramref name="bundles"/> or different there.</summary>
    public static List<string> Stale(string kind, string bundles) => Stale(Generate(kind, bundles), bundles);

    /// <summary>The files of <paramref name="files"/>, made once, that are missing from <paramref name="bundles"/> or different there.</summary>
    public static List<string> Stale(IEnumerable<(string Path, string Text)> files, string bundles) =>
        files.Where(f => !Same(bundles, f)).Select(f => f.Path).ToList();

    /// <summary>Writes the files of <paramref name="kind"/> that differ; returns how many were written and made.</summary>
    public static (int Written, int Made) Write(string kind, string bundles)
    {
        var files = Generate(kind, bundles);
        int written = 0;
        foreach (var file in files)
        {
            // An unchanged file keeps its time, so the content build does not run again for it.
            if (Same(bundles, file))
                continue;
            string path = Full(bundles, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.Text);
            written++;
        }

        return (written, files.Count);
    }

    private static string Full(string bundles, string relative) => Path.Combine(bundles, relative.Replace('/', Path.DirectorySeparatorChar));

    private static bool Same(string bundles, (string Path, string Text) file)
    {
        string path = Full(bundles, file.Path);
        return File.Exists(path) && File.ReadAllText(path) == file.Text;
    }
}
