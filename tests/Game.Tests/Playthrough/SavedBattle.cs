using System.Collections.Concurrent;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A story battle saved and left at a node's start by a driver that played there from the menu, made once per test
/// run and shared: a case whose point lies past that node copies the save's data folder into its own, launches and
/// continues the battle at the node's revive point, instead of playing the long way there again.
/// </summary>
/// <remarks>
/// The saves live in a folder of this test process only: each run makes its own from the build under test, so a
/// save written by an older build is never continued. The first case asking for a save plays it; the others wait.
/// A route that fails fails every case that asks for its save, with the route's own message.
/// </remarks>
internal sealed class SavedBattle
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "nightward-saves-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
    private static readonly ConcurrentDictionary<string, Lazy<SavedBattle>> Made = new();

    static SavedBattle() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try
        {
            if (Directory.Exists(Root))
                Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    };

    private readonly string folder;
    private readonly string launchScene;

    /// <summary>The milestones of the play from the menu up to the save.</summary>
    public readonly IReadOnlyList<string> Milestones;

    /// <summary>The node the battle was saved in.</summary>
    public readonly string Node;

    private SavedBattle(string folder, string launchScene, IReadOnlyList<string> milestones, string node)
    {
        this.folder = folder;
        this.launchScene = launchScene;
        Milestones = milestones;
        Node = node;
    }

    /// <summary>The save of this name, played by <paramref name="route"/> from the menu and saved and left where it ends.</summary>
    public static SavedBattle Get(string name, Action<PlaythroughDriver> route, string launchScene = Program.FirstScene) =>
        Made.GetOrAdd(name, n => new Lazy<SavedBattle>(() => Make(n, route, launchScene), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>A new driver on a copy of the save, launched and continued: the player at the saved node's revive point.</summary>
    public PlaythroughDriver Continue()
    {
        var play = new PlaythroughDriver(launchScene: launchScene, prepare: data => CopyFolder(folder, data));
        try
        {
            play.ContinueStory();
            Assert.Equal(Node, play.CurrentNode);
        }
        catch
        {
            play.Dispose();
            throw;
        }
        return play;
    }

    private static SavedBattle Make(string name, Action<PlaythroughDriver> route, string launchScene)
    {
        // Played on a flow of its own: the engines and log listeners it makes current stay off the waiting case's flow.
        using (ExecutionContext.SuppressFlow())
            return Task.Factory.StartNew(() => Play(name, route, launchScene), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
                .GetAwaiter().GetResult();
    }

    private static SavedBattle Play(string name, Action<PlaythroughDriver> route, string launchScene)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        string folder = Path.Combine(Root, name);
        using var play = new PlaythroughDriver(launchScene: launchScene);
        try
        {
            route(play);
            string node = play.CurrentNode;
            play.SaveAndLeave();
            play.Quit();
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
            CopyFolder(play.App.DataPath, folder);
            return new SavedBattle(folder, launchScene, play.Milestones.ToArray(), node);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"the save \"{name}\" could not be played from the menu: {e.Message}\n{e.StackTrace}");
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}

/// <summary>
/// Each difficulty's battle saved as the guard card out of the office's safe begins the boiler room's node: the
/// cases in the boiler room continue it at the node's revive point in corridor C, west of the boiler room door.
/// The route up to here is played from the menu by each difficulty's own cases too.
/// </summary>
internal static class BoilerRoomSaves
{
    public static SavedBattle Easy => SavedBattle.Get("easy-boiler-room", p => EasyRoute.ToTheBoilerRoomNode(p));

    public static SavedBattle Normal => SavedBattle.Get("normal-boiler-room", p => EasyRoute.ToTheBoilerRoomNode(p, NormalRoute.Start));

    public static SavedBattle Hard => SavedBattle.Get("hard-boiler-room",
        p => EasyRoute.ToTheBoilerRoomNode(p, q => HardRoute.StartFromTheMenu(q, HardRoute.Hard), HardRoute.Hard));

    public static SavedBattle Abyss => SavedBattle.Get("abyss-boiler-room",
        p => EasyRoute.ToTheBoilerRoomNode(p, q => HardRoute.StartFromTheMenu(q, HardRoute.Abyss), HardRoute.Abyss,
            AbyssRoute.PastTheTapeDoor, AbyssRoute.WaitAtTheTapeDoor, AbyssRoute.TakeTheShotgun));

    public static SavedBattle SecondGenerationEasy => SavedBattle.Get("second-generation-easy-boiler-room", p => EasyRoute.ToTheBoilerRoomNode(p), "LaunchRMonster");

}
