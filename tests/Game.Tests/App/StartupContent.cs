using Nightward.Tests.Data;

namespace Nightward.Tests.App;

/// <summary>
/// A content folder for one test: the repository's scenes and databases plus every file the start-up loads
/// (texts, advert icon, behaviour trees, analytics descriptors), each of which a test may leave out.
/// </summary>
internal sealed class StartupContent : IDisposable
{
    // A 1x1 picture.
    private const string TinyPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    public static readonly string[] Trees =
    {
        "Bron", "Patrol", "MoveCheck", "StayCheck", "Chase", "Attack", "Back2LastPosition", "Crawl", "Swich2Normal", "Swich2Chase", "BossBron",
    };

    public StartupContent(bool icon = true, bool trees = true, bool analytics = true, bool texts = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "nightward-startup-content-" + Guid.NewGuid().ToString("N"));
        string repo = ContentPaths.Content;
        Directory.CreateDirectory(Path.Combine(Root, "Chapter2"));
        foreach (var db in Directory.GetFiles(Path.Combine(repo, "Chapter2"), "*.db"))
            File.Copy(db, Path.Combine(Root, "Chapter2", Path.GetFileName(db)));
        CopyFolder(Path.Combine(repo, "Bundles", "Scenes"), Bundle("Scenes"));
        CopyFolder(Path.Combine(repo, "Bundles", "UI"), Bundle("UI"));
        CopyFolder(Path.Combine(repo, "Bundles", "RenderTexture"), Bundle("RenderTexture")); // the UI root's preview picture
        CopyFolder(Path.Combine(repo, "Bundles", "ArtWork", "Weapon"), Bundle("ArtWork/Weapon")); // the weapon skins start-up preloads
        CopyFolder(Path.Combine(repo, "Bundles", "Timeline", "Lesson"), Bundle("Timeline/Lesson")); // the start room's cutscenes
        // The teachings' pages, which start-up loads.
        Directory.CreateDirectory(Bundle("Config"));
        File.Copy(Path.Combine(repo, "Bundles", "Config", "TeachingConfig.asset"), Bundle("Config/TeachingConfig.asset"));
        // The start room's boss: its walk and its footsteps.
        Directory.CreateDirectory(Bundle("Animation/Monster"));
        File.Copy(Path.Combine(repo, "Bundles", "Animation", "Monster", "BossTeach.controller"), Bundle("Animation/Monster/BossTeach.controller"));
        Directory.CreateDirectory(Bundle("Audio/Generated"));
        for (int i = 1; i <= 4; i++)
            File.Copy(Path.Combine(repo, "Bundles", "Audio", "Generated", $"BOSS_walk{i}.wav"), Bundle($"Audio/Generated/BOSS_walk{i}.wav"));
        // The start room's music, which the launch scene's music source plays.
        File.Copy(Path.Combine(repo, "Bundles", "Audio", "Generated", "BGM6.wav"), Bundle("Audio/Generated/BGM6.wav"));

        if (texts)
            Write("Config/LanguageInfo.json", "[{\"ID\":1,\"CN\":\"开始\",\"EN\":\"Start\",\"PT\":\"\",\"IT\":\"\",\"RU\":\"\",\"KR\":\"\"}]");
        if (icon)
        {
            Directory.CreateDirectory(Bundle("Altas/GameUI"));
            File.WriteAllBytes(Bundle("Altas/GameUI/GameUI_guanggao.png"), Convert.FromBase64String(TinyPng));
        }
        if (trees)
        {
            foreach (var t in Trees)
                Write("BT/" + t + ".asset", "{\"root\": {\"task\": \"Wait\"}}");
        }
        if (analytics)
        {
            Write("Config/Analytics/googlePlay/GA.asset", "{\"info\":[{\"eventID\":\"ga_start\",\"type\":\"AppStart\"}]}");
            Write("Config/Analytics/googlePlay/Firebase.asset", "{\"info\":[]}");
            Write("Config/Analytics/googlePlay/Adjust.asset", "{\"info\":[{\"eventID\":\"adjust_start\",\"type\":\"AppStart\",\"maxSendCount\":1}]}");
        }
    }

    public string Root { get; }

    public string Bundle(string path) => Path.Combine(Root, "Bundles", path);

    public void Write(string path, string text)
    {
        string file = Bundle(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>Copies one folder of the shipped bundles (its files, not its subfolders) into this content.</summary>
    public void CopyBundle(string folder) => CopyFolder(Path.Combine(ContentPaths.Content, "Bundles", folder), Bundle(folder));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
