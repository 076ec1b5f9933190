using System.Collections.Concurrent;
using Nightward.Platform;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A story battle saved and left at a node's start by a driver that played there from the menu, made once per test
/// run and shared: a case whose point lies past that node copies the save's data folder into its own, launches and
/// continues the battle at the node's revive point, instead of playing the long way there again.
/// </summary>
/// <remarks>
/// The saves live in a folder of this test process only: each run makes its own from the build under test, so a
/// save written by an older build is never continued. The first case to ask for a save makes it, by its own play
/// from the menu (<see cref="PlayFromTheMenu"/>) or by a driver of its own (<see cref="Get"/>); the others wait.
/// A route that fails fails every case that waits for its save, with the route's own message.
/// </remarks>
internal sealed class SavedBattle
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "nightward-saves-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
    private static readonly ConcurrentDictionary<string, TaskCompletionSource<SavedBattle>> Made = new();

    // The saves a case from the menu has taken on to make by its own play, until it plays.
    private static readonly ConcurrentDictionary<string, TaskCompletionSource<SavedBattle>> Promised = new();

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

    /// <summary>The event log of the play from the menu up to the save.</summary>
    public readonly IReadOnlyList<Moment> Moments;

    /// <summary>What the battle was as it was saved: what a continue is to bring back.</summary>
    public readonly BattleState State;

    private SavedBattle(string folder, string launchScene, IReadOnlyList<string> milestones, string node, IReadOnlyList<Moment> moments, BattleState state)
    {
        State = state;
        this.folder = folder;
        this.launchScene = launchScene;
        Milestones = milestones;
        Node = node;
        Moments = moments;
    }

    /// <summary>
    /// The save of this name; when no case has begun it, played here by <paramref name="route"/> from the menu on a
    /// driver of its own and saved and left where the route ends.
    /// </summary>
    public static SavedBattle Get(string name, Action<PlaythroughDriver> route, string launchScene)
    {
        var mine = new TaskCompletionSource<SavedBattle>(TaskCreationOptions.RunContinuationsAsynchronously);
        var made = Made.GetOrAdd(name, mine);
        if (made == mine)
        {
            try
            {
                mine.SetResult(OnAFlowOfItsOwn(() => Play(name, route, launchScene)));
            }
            catch (Exception e)
            {
                mine.SetException(Failed(name, e));
            }
        }
        return made.Task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A case's own play from the menu: <paramref name="route"/> on its driver, the battle saved and left where the
    /// route ends, the game quit and launched again and the battle continued. The save is shared when no other case
    /// has begun this one; the case plays the same either way.
    /// </summary>
    /// <param name="beforeTheSave">The case's own checks where the route ends, before the save.</param>
    public static void PlayFromTheMenu(string name, PlaythroughDriver play, Action<PlaythroughDriver> route, Action<PlaythroughDriver> beforeTheSave = null)
    {
        // Promised as the case started, or now when it was not.
        if (!Promised.TryRemove(name, out var mine) && Promise(name))
            Promised.TryRemove(name, out mine);
        bool sharing = mine != null;
        SavedBattle saved;
        try
        {
            saved = SaveAndQuit(name, play, route + beforeTheSave, sharing);
            if (sharing)
                mine.SetResult(saved);
        }
        catch (Exception e)
        {
            if (sharing)
                mine.TrySetException(Failed(name, e));
            throw;
        }
        play.Launch();
        play.ContinueStory();
        Assert.Equal(saved.Node, play.CurrentNode);
    }

    /// <summary>
    /// Taken on by a case from the menu as it starts, before its driver launches, so the cases that continue the
    /// save wait for its play instead of playing the same way on a driver of their own; false when one has.
    /// </summary>
    public static bool Promise(string name)
    {
        var mine = new TaskCompletionSource<SavedBattle>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Made.TryAdd(name, mine))
            return false;
        Promised[name] = mine;
        return true;
    }

    /// <summary>A promise its case ends without keeping fails the cases waiting for it, instead of holding them.</summary>
    public static void Abandon(string name)
    {
        if (Promised.TryRemove(name, out var mine))
            mine.TrySetException(new Xunit.Sdk.XunitException($"the case that was to play the save \"{name}\" from the menu ended without it"));
    }

    /// <summary>A new driver on a copy of the save, launched and continued: the player at the saved node's revive point.</summary>
    public PlaythroughDriver Continue(Nightward.Engine.Backends.RaylibBackend window = null, string shotFolder = null)
    {
        var play = new PlaythroughDriver(window, shotFolder, launchScene: launchScene, prepare: data => CopyFolder(folder, data));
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

    private static Exception Failed(string name, Exception e) =>
        new Xunit.Sdk.XunitException($"the save \"{name}\" could not be played from the menu: {e.Message}\n{e.StackTrace}");

    // Played on a flow of its own: the engines and log listeners it makes current stay off the waiting case's flow.
    private static T OnAFlowOfItsOwn<T>(Func<T> work)
    {
        using (ExecutionContext.SuppressFlow())
            return Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).GetAwaiter().GetResult();
    }

    private static SavedBattle Play(string name, Action<PlaythroughDriver> route, string launchScene)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        using var play = new PlaythroughDriver(launchScene: launchScene);
        return SaveAndQuit(name, play, route, keep: true);
    }

    private static SavedBattle SaveAndQuit(string name, PlaythroughDriver play, Action<PlaythroughDriver> route, bool keep)
    {
        route(play);
        string node = play.CurrentNode;
        var state = BattleState.Take();
        play.SaveAndLeave();
        play.Quit();
        string folder = null;
        if (keep)
            CopyFolder(play.App.DataPath, folder = Path.Combine(Root, name));
        return new SavedBattle(folder, play.LaunchScene, play.Milestones.ToArray(), node, play.Moments.Entries.ToArray(), state);
    }

    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}

/// <summary>A battle saved where a route from the menu ends, by the name its cases share it under.</summary>
internal sealed class SaveRoute(string name, Action<PlaythroughDriver> route, string launchScene = GameLaunch.FirstScene)
{
    /// <summary>The save, made by the first case that needs it.</summary>
    public SavedBattle Saved => SavedBattle.Get(name, route, launchScene);

    /// <summary>A new driver continuing a copy of the save.</summary>
    public PlaythroughDriver Continue(Nightward.Engine.Backends.RaylibBackend window = null, string shotFolder = null) => Saved.Continue(window, shotFolder);

    /// <summary>The route played on the case's own driver from the menu, saved there, quit and continued.</summary>
    public void PlayFromTheMenu(PlaythroughDriver play, Action<PlaythroughDriver> beforeTheSave = null) =>
        SavedBattle.PlayFromTheMenu(name, play, route, beforeTheSave);

    /// <summary>See <see cref="SavedBattle.Promise"/>.</summary>
    public bool Promise() => SavedBattle.Promise(name);

    /// <summary>See <see cref="SavedBattle.Abandon"/>.</summary>
    public void Abandon() => SavedBattle.Abandon(name);

    public string LaunchScene => launchScene;
}

/// <summary>
/// Each difficulty's battle saved as the guard card out of the office's safe begins the boiler room's node: the
/// cases in the boiler room continue it at the node's revive point in corridor C, west of the boiler room door.
/// The route up to here is played from the menu by each difficulty's own cases too.
/// </summary>
internal static class BoilerRoomSaves
{
    public static readonly SaveRoute Easy = new("easy-boiler-room", p => EasyRoute.ToTheBoilerRoomNode(p));

    public static readonly SaveRoute Normal = new("normal-boiler-room", p => EasyRoute.ToTheBoilerRoomNode(p, NormalRoute.Start));

    public static readonly SaveRoute Hard = new("hard-boiler-room",
        p => EasyRoute.ToTheBoilerRoomNode(p, q => HardRoute.StartFromTheMenu(q, HardRoute.Hard), HardRoute.Hard));

    public static readonly SaveRoute Abyss = new("abyss-boiler-room",
        p => EasyRoute.ToTheBoilerRoomNode(p, q => HardRoute.StartFromTheMenu(q, HardRoute.Abyss), HardRoute.Abyss,
            AbyssRoute.PastTheTapeDoor, AbyssRoute.WaitAtTheTapeDoor, AbyssRoute.TakeTheShotgun));

    public static readonly SaveRoute SecondGenerationEasy = new("second-generation-easy-boiler-room", p => EasyRoute.ToTheBoilerRoomNode(p), "LaunchRMonster");
}

/// <summary>
/// Easy's battle saved in the wards' node, as the route from the menu enters it (and with the pistol and its bullets
/// from the nurse station's counter): the cases in the wards continue it at the node's revive point in corridor A,
/// before the ward wing door.
/// </summary>
internal static class WardsSaves
{
    public static readonly SaveRoute Easy = new("easy-wards", p => EasyRoute.IntoTheWards(p));

    public static readonly SaveRoute EasyArmed = new("easy-wards-armed", p => EasyRoute.IntoTheWards(p, armed: true));
}

/// <summary>
/// A case that plays a shared save's route from the menu on its own driver and shares the save it makes: such cases
/// start before the other playthroughs, and their saves are taken on as the run's order is set, so a case that
/// continues one waits for its maker's play instead of playing the route again.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class MakesASaveAttribute(Type holder, string member) : Attribute
{
    /// <summary>The save the case makes: the static field <c>member</c> of <c>holder</c>.</summary>
    public SaveRoute Save => (SaveRoute)holder.GetField(member, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)!.GetValue(null);
}
