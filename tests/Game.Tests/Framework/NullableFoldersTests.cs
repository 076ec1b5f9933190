namespace Nightward.Tests.Framework;

/// <summary>
/// The game project has nullable reference types on, and a file not yet annotated starts with
/// "#nullable disable". Every folder in the table below is annotated: none of its .cs files turns nullable off,
/// so the compiler checks all of it. The table goes when the last folder joins it.
/// </summary>
public class NullableFoldersTests
{
    private const string Directive = "#nullable disable";

    /// <summary>Folders under src/Game, with every file under them.</summary>
    public static readonly TheoryData<string> NullableFolders = new()
    {
        "framework/agent",
        "framework/core",
        "framework/data",
        "framework/ui",
        "game/battle",
        "game/economy",
        "game/level",
        "game/meta",
        "game/monsters",
        "game/player",
        "game/screens",
        "game/tutorial",
        "game/weapons",
        "platform",
        "platform/shell",
    };

    [Theory]
    [MemberData(nameof(NullableFolders))]
    public void NoFileOfAnAnnotatedFolderTurnsNullableOff(string folder)
    {
        string path = Path.Combine(GameSource, folder);
        Assert.True(Directory.Exists(path), "src/Game/" + folder + " is in the table but does not exist");
        var files = Directory.GetFiles(path, "*.cs", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var missing = files
            .Where(StartsWithDirective)
            .Select(f => Path.GetRelativePath(GameSource, f).Replace('\\', '/'))
            .ToList();
        Assert.True(missing.Count == 0, "these files must not start with \"" + Directive + "\": " + string.Join(", ", missing));
    }

    private static bool StartsWithDirective(string file)
    {
        string first = File.ReadLines(file).FirstOrDefault() ?? "";
        return first.TrimStart('\uFEFF').TrimEnd() == Directive;
    }

    private static string GameSource
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "Game");
                if (File.Exists(Path.Combine(candidate, "Game.csproj")))
                    return candidate;
            }

            throw new DirectoryNotFoundException("src/Game not found above " + AppContext.BaseDirectory);
        }
    }
}
