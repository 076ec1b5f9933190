using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Game.Screens;

/// <summary>
/// The one line under the top of the story HUD that names the current node's goal, so the player always knows what
/// to look for next. Each node key "n" has its text at <see cref="FirstText"/> + n; a node without one shows nothing.
/// </summary>
public class ObjectiveLine : Behaviour
{
    public const int FirstText = 20150;
    public const int MaxNodes = 10;

    /// <summary>
    /// A node that opens on a locked door (the ward wing door takes the keys node "0" gathered) names that door
    /// until it opens, node n's at <see cref="EntryText"/> + n - 1: the next goal showed while the door was still shut.
    /// </summary>
    public const int EntryText = 20291;

    // Filled by the scene loader from the prefab: the panel that shows, and its text.
    public GameObject panel = null!;
    public Text line = null!;

    // The text is rebuilt only when the node, its step or the language changes, not every frame.
    private string? shownNode;
    private SystemLanguage shownLanguage;

    /// <summary>The text id of a node's goal, or 0 for a key that is not a node number in range.</summary>
    public static int TextFor(string? nodeKey) =>
        int.TryParse(nodeKey, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n < MaxNodes
            ? FirstText + n : 0;

    /// <summary>The goal line of a node in the current language, or null when there is none.</summary>
    public static string? GoalOf(string? nodeKey)
    {
        int id = TextFor(nodeKey);
        return id != 0 && Language.language.ContainsKey(id) ? Language.GetContent(id) : null;
    }

    /// <summary>The node's door step while it is open: its first progress entry, an unlock not yet done.</summary>
    public static bool AtEntryDoor(string? nodeKey, IReadOnlyList<Progress>? steps)
    {
        if (nodeKey == null || steps == null)
            return false;
        for (int i = 0; i < steps.Count; i++)
        {
            Progress p = steps[i];
            if (p?.nodeId == nodeKey)
                return p.completeType == CompleteProgressPredicate.Unlock && !p.isComplete;
        }

        return false;
    }

    /// <summary>The goal line of a node in the current language, the door step's while <paramref name="atDoor"/>.</summary>
    public static string? GoalOf(string? nodeKey, bool atDoor)
    {
        int id = TextFor(nodeKey);
        int door = id - FirstText + EntryText - 1;
        if (atDoor && id > FirstText && Language.language.ContainsKey(door))
            return Language.GetContent(door);
        return GoalOf(nodeKey);
    }

    /// <summary>
    /// A node whose goal hides a chain of steps names the step the player is at: the node's first progress entry
    /// not yet done, prop p's at <see cref="StepGoals"/> + p. A step without a text there shows the node's goal.
    /// </summary>
    public const int StepGoals = 20300;

    // Prop uids run from 100 a node ("0": 101.., "1": 201..): the step texts' range holds nodes "0" to "5".
    public const int FirstStepProp = 100, LastStepProp = 699;

    /// <summary>The text id of a step's own goal, or 0 for a step that cannot have one (a monster, a uid out of range).</summary>
    public static int StepTextFor(Progress? step) =>
        step is { type: ProgressType.PropsProgress, progressId: >= FirstStepProp and <= LastStepProp } ? StepGoals + step.progressId : 0;

    /// <summary>The node's first entry not yet done, as the hint chooses it; null when all are done.</summary>
    public static Progress? OpenStep(string? nodeKey, IReadOnlyList<Progress>? steps)
    {
        if (nodeKey == null || steps == null)
            return null;
        for (int i = 0; i < steps.Count; i++)
        {
            Progress p = steps[i];
            if (p?.nodeId == nodeKey && !p.isComplete && !p.HasGet() && !KilledBySecondGeneration(p))
                return p;
        }

        return null;
    }

    // A second-generation monster's death leaves its kill step open (its creator keeps its own dead, and the hints
    // go on as they were): the line goes on to the next step once the node's monster of that uid was made and is
    // dead, as after the first generation's. Lisa shot on the landing left "stop it" up to the result.
    private static bool KilledBySecondGeneration(Progress p)
    {
        if (p.type != ProgressType.MonsterProgress || !Monsters.MonsterWorld.SecondGeneration)
            return false;
        bool made = false;
        var monsters = Monsters.RMonsterCtrl.Instance.currNodeMonster;
        for (int i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            if (ReferenceEquals(m, null) || m.key != p.progressId)
                continue;
            made = true;
            if (m && !m.isDead)
                return false;
        }

        return made;
    }

    /// <summary>
    /// A step whose goal begins with a burning fire man has a second text at <see cref="OnceOutGoals"/> + its prop's
    /// uid, shown once no fire man of the node burns: put out, he left the goal line still asking for the sprinkler,
    /// and a tester who had done it went on looking for him instead of the valve.
    /// </summary>
    public const int OnceOutGoals = 23300;

    /// <summary>
    /// And a third at <see cref="OnceDownGoals"/> + its uid, once no fire man of the node lives: finished, he left the
    /// line asking for his execution, and a tester who had done it could not tell whether it had worked.
    /// </summary>
    public const int OnceDownGoals = 24100;

    /// <summary>The open step's goal text id when the language table has one, else 0; none while at the node's door.</summary>
    public static int OpenStepText(string? nodeKey, IReadOnlyList<Progress>? steps, bool atDoor) =>
        OpenStepText(nodeKey, steps, atDoor, FireBurns, FireLives);

    // Made once: the line is chosen every frame.
    private static readonly Func<bool> FireBurns = BurningMark.AFireManBurns;
    private static readonly Func<bool> FireLives = BurningMark.AFireManLives;
    private static readonly Func<bool> Lives = () => true;

    /// <summary>The same with the fire men's state given; without <paramref name="fireLives"/> one lives.</summary>
    public static int OpenStepText(string? nodeKey, IReadOnlyList<Progress>? steps, bool atDoor, Func<bool> fireBurns, Func<bool>? fireLives = null)
    {
        int id = atDoor ? 0 : StepTextFor(OpenStep(nodeKey, steps));
        if (id == 0 || !Language.language.ContainsKey(id))
            return 0;
        int onceOut = id - StepGoals + OnceOutGoals;
        if (!Language.language.ContainsKey(onceOut) || fireBurns())
            return id;
        int onceDown = id - StepGoals + OnceDownGoals;
        if (Language.language.ContainsKey(onceDown) && !(fireLives ?? Lives)())
            return onceDown;
        int shootHim = id - StepGoals + OnceOutSecondGoals;
        return Monsters.MonsterWorld.SecondGeneration && Language.language.ContainsKey(shootHim) ? shootHim : onceOut;
    }

    /// <summary>
    /// With the second generation, put out, the fire man does not kneel to be executed: bullets finish him. The line
    /// asked for V while he knelt, and a tester waited for a kneel that never came.
    /// </summary>
    public const int OnceOutSecondGoals = 24900;

    /// <summary>The goal line: the open step's own text, else the node's (its door's while <paramref name="atDoor"/>).</summary>
    public static string? GoalOf(string? nodeKey, IReadOnlyList<Progress>? steps, bool atDoor) => GoalOf(nodeKey, steps, atDoor, FireBurns, FireLives);

    public static string? GoalOf(string? nodeKey, IReadOnlyList<Progress>? steps, bool atDoor, Func<bool> fireBurns, Func<bool>? fireLives = null)
    {
        int step = OpenStepText(nodeKey, steps, atDoor, fireBurns, fireLives);
        return step != 0 ? Language.GetContent(step) : GoalOf(nodeKey, atDoor);
    }

    /// <summary>
    /// Added to a goal that gathers the keys of a door with several locks: "(1 of 2 keys)", so the player can tell
    /// what the bag already holds. A key spent or gone from the bag counts down again.
    /// </summary>
    public const int KeyCountText = 20147;

    /// <summary>Goals that ask for the several keys of one door: the first node's and the door step that follows it.</summary>
    public static bool GathersKeys(string? nodeKey, bool atDoor) =>
        TextFor(nodeKey) == FirstText || (atDoor && TextFor(nodeKey) == FirstText + 1);

    /// <summary>The locked door of the level that wants several keys, or null when there is none (or it is open).</summary>
    public static DoubleKeyDoor? SeveralKeyDoor()
    {
        // Asked every frame while such a goal shows: the dictionary's and lists' own enumerators allocate nothing.
        foreach (List<PropsBase> props in PropsCtrl.Instance.allProps.Values)
        {
            foreach (PropsBase p in props)
            {
                if (p is DoubleKeyDoor door && door && door.matchObject is { Length: > 1 } && door.ContainStation(PropsStation.Locked))
                    return door;
            }
        }

        return null;
    }

    /// <summary>The goal with its key count, when it gathers the keys of a locked door that wants several.</summary>
    public static string? GoalWithKeys(string? goal, DoubleKeyDoor? door)
    {
        if (goal == null || door == null || !Language.language.ContainsKey(KeyCountText))
            return goal;
        return goal + string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(KeyCountText),
            door.KeysHeld(), door.matchObject!.Length);
    }

    private bool shownAtDoor;
    private int shownKeys = -1;
    private int shownStep;

    /// <summary>
    /// A speed run has no steps: its line says where the clock starts until it runs, then where the run ends, so a
    /// player does not hunt for the story's keys (the story's doors stand open in a speed run).
    /// </summary>
    public const int SpeedStartText = 20192;
    public const int SpeedRunText = 20193;

    /// <summary>The speed run's goal text while one is running, else 0.</summary>
    public static int SpeedGoal(BattleController? battle)
    {
        if (battle == null || battle.playMode != PlayMode.Speed || battle.ctrlProcedure == null)
            return 0;
        return battle.ctrlProcedure.battleClock is { currentTime: > 0f } ? SpeedRunText : SpeedStartText;
    }

    protected override void Update()
    {
        BattleController? battle = BattleController.Instance;
        string? node = battle != null && battle.playMode == PlayMode.Story ? battle.ctrlProcedure?.CurrentNode?.key : null;
        List<Progress>? steps = node != null ? ProgressCtrl.Instance.progressData?.progress : null;
        bool atDoor = AtEntryDoor(node, steps);
        int speed = SpeedGoal(battle);
        int step = speed != 0 ? speed : OpenStepText(node, steps, atDoor);
        DoubleKeyDoor? door = GathersKeys(node, atDoor) ? SeveralKeyDoor() : null;
        int keys = door != null ? door.KeysHeld() : -1;
        if (node == shownNode && atDoor == shownAtDoor && step == shownStep && keys == shownKeys && Language.currentLanguage == shownLanguage)
            return;
        shownNode = node;
        shownAtDoor = atDoor;
        shownStep = step;
        shownKeys = keys;
        shownLanguage = Language.currentLanguage;
        string? goal = speed != 0 ? (Language.language.ContainsKey(speed) ? Language.GetContent(speed) : null)
            : GoalWithKeys(GoalOf(node, steps, atDoor), door);
        if (line)
            line.text = goal ?? "";
        if (panel)
            GameUI.SetActive(panel, goal != null);
    }
}
