using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Tests.Data;
using Nightward.Tests.Framework;
using Nightward.Tests.UI;

namespace Nightward.Tests.Level;

/// <summary>
/// The goal line of a node whose goal hides a chain of steps names the step the player is at, walked over the
/// shipped progress lists of the four story missions; the door a node opens on, and a step without a text of its
/// own, keep the node's lines.
/// </summary>
public sealed class StepGoalTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public StepGoalTests()
    {
        DataFolders.contentPath = ContentPaths.Content;
        var process = new AsyncLoadProcess();
        Language.LoadTexts(process);
        Assert.True(process.IsDone);
        Language.Init();
        Language.ChangeLanguage(SystemLanguage.English);
    }

    public void Dispose() => world.Dispose();

    private static readonly int[] StoryMissions = { 1001, 1002, 1003, 1004 };

    public static TheoryData<int> Missions => new(StoryMissions);

    private List<Progress> Steps(int mission) =>
        world.Load<ProgressData>(string.Format(System.Globalization.CultureInfo.InvariantCulture, ProgressData.PathFormat, mission)).Copy().progress;

    /// <summary>
    /// Each entry of a mission in order, with words its goal line must hold while it is the one open: what to do
    /// and where (the room of the prop, as the level builder places it). Hard and abyss board ward 1 up: their
    /// door handle lies on the washroom shelf.
    /// </summary>
    private static List<(string node, int step, string says)> Route(int mission) => new()
    {
        ("0", 107, "two keys of the ward wing door"), // node "0" has one step text, the toilet's: else its goal
        ("0", 105, "glowing toilet in the washrooms' far stall"), // testers with the hook lost the stall again
        ("0", 106, "two keys of the ward wing door"),
        ("0", 111, "two keys of the ward wing door"),
        ("0", 112, "two keys of the ward wing door"),
        ("1", 201, "open the ward wing door"),
        mission >= 1003 ? ("1", 219, "First: the door handle on the washroom shelf") : ("1", 204, "First: the door handle, on a bedside cabinet round ward 1's corner"),
        ("1", 205, "fit the door handle to ward 2's door, in corridor B"),
        ("1", 211, "ward 2 for the intensive care key"),
        ("1", 210, "open the intensive care door (ward 3)"),
        ("1", 209, "take the dagger from ward 3"),
        ("2", 301, "cut the tape on the operation door"),
        ("2", 303, "First: the storage key, on corridor C's trolley"),
        ("2", 302, "open the storage door, in corridor C"),
        ("2", 305, "office key from the top of the storage shelves"),
        ("2", 314, "insulating gloves from the storage shelves"),
        ("2", 304, "open the doctors' office door, in corridor C"),
        ("2", 308, "notebook on the office desk"),
        ("2", 307, "safe in the office's far corner"),
        ("2", 306, "guard card from the open safe"),
        ("3", 401, "open the boiler room door"),
        ("3", 403, "valve"), // "first the burning man" while he burns: see below
        ("3", 407, "live wire by the power switch"),
        ("3", 408, "press the power switch"),
        ("3", 409, "code on the pad by the power switch"),
        ("4", 501, "climb the stairwell"), // no door text nor step texts: the node's goal
        // The landing's way out shows only once Lisa is dead: a tester on the landing with her alive, told only to
        // climb, stood there six minutes.
        ("4", 7041, "stop it, then climb the stairwell"),
        ("4", 505, "the way is clear: climb the stairwell"),
    };

    private static string Line(string node, List<Progress> steps) => ObjectiveLine.GoalOf(node, steps, ObjectiveLine.AtEntryDoor(node, steps));

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_goal_line_names_each_step_in_turn_as_the_steps_are_done(int mission)
    {
        List<Progress> steps = Steps(mission);
        var route = Route(mission);
        Assert.Equal(route.Select(r => r.step), steps.Select(s => s.progressId));
        string before = null;
        foreach ((string node, int step, string says) in route)
        {
            Assert.Equal(step, ObjectiveLine.OpenStep(node, steps)?.progressId);
            string english = Line(node, steps);
            Assert.True(english != null && english.Contains(says, StringComparison.Ordinal), mission + " step " + step + ": \"" + english + "\"");
            // A step of its own moves the line on.
            bool own = ObjectiveLine.OpenStepText(node, steps, ObjectiveLine.AtEntryDoor(node, steps)) != 0;
            Assert.False(own && english == before, mission + " step " + step + " did not move the line on: " + english);
            Language.ChangeLanguage(SystemLanguage.Chinese);
            string chinese = Line(node, steps);
            Language.ChangeLanguage(SystemLanguage.English);
            Assert.True(chinese != null && chinese.StartsWith("目标：", StringComparison.Ordinal) && chinese != english, mission + " step " + step + " in Chinese: " + chinese);
            before = english;
            steps.Single(s => s.progressId == step).isComplete = true;
        }

        Assert.Null(ObjectiveLine.OpenStep("4", steps));
        Assert.Contains("climb the stairwell", Line("4", steps));
    }

    /// <summary>
    /// The valve's step puts the burning man first while he burns; once his fire is out it asks for the kneel's V and
    /// then the valve, in both languages, and his fire lit again brings the first line back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missions))]
    public void The_valves_goal_drops_the_burning_man_once_his_fire_is_out(int mission)
    {
        List<Progress> steps = Steps(mission);
        foreach (Progress p in steps.Where(p => p.nodeId != "3" || p.progressId == 401))
            p.isComplete = true;
        Assert.Equal(403, ObjectiveLine.OpenStep("3", steps)?.progressId);
        string Goal(bool burns) => ObjectiveLine.GoalOf("3", steps, false, () => burns);

        Assert.Contains("first the burning man", Goal(true));
        string doused = Goal(false);
        Assert.DoesNotContain("shoot the sprinkler", doused);
        Assert.Contains("the boiler's valve", doused);
        Assert.Contains("V while he kneels", doused);
        // Finished, the valve alone.
        string down = ObjectiveLine.GoalOf("3", steps, false, () => false, () => false);
        Assert.Contains("is down", down);
        Assert.DoesNotContain("kneels", down);
        Assert.Equal(doused, ObjectiveLine.GoalOf("3", steps, false, () => false, () => true));
        Language.ChangeLanguage(SystemLanguage.Chinese);
        Assert.NotEqual(Goal(true), Goal(false));
        Language.ChangeLanguage(SystemLanguage.English);
        // Any other step keeps its one line whether or not he burns.
        steps.Single(p => p.progressId == 403).isComplete = true;
        Assert.Equal(Goal(true), Goal(false));
    }

    /// <summary>A step done ahead of its turn does not hide the one still open; the line follows the first open.</summary>
    [Theory]
    [InlineData(new[] { 301, 303, 302, 314 }, "doctors' office key")] // the gloves taken before the office key
    [InlineData(new[] { 301, 303, 302, 314, 305 }, "open the doctors' office door")]
    [InlineData(new[] { 301, 303, 302, 305, 314, 304, 307 }, "read the notebook")] // the safe opened by a code known before
    [InlineData(new[] { 303 }, "cut the tape on the operation door")] // the door first, whatever was taken behind it
    public void A_step_done_out_of_turn_leaves_the_line_on_the_first_open_one(int[] done, string says)
    {
        List<Progress> steps = Steps(1001);
        foreach (Progress p in steps.Where(p => p.nodeId != "2" || done.Contains(p.progressId)))
            p.isComplete = true;
        Assert.Contains(says, Line("2", steps));
    }

    [Fact]
    public void A_step_without_a_text_of_its_own_shows_the_nodes_goal()
    {
        // A node "1" list of a step that has no text, a monster to kill and one with a text.
        var steps = new List<Progress>
        {
            new() { nodeId = "1", type = ProgressType.PropsProgress, completeType = CompleteProgressPredicate.Unlock, progressId = 201, isComplete = true },
            new() { nodeId = "1", type = ProgressType.PropsProgress, completeType = CompleteProgressPredicate.Interactive, progressId = 215 },
            new() { nodeId = "1", type = ProgressType.MonsterProgress, completeType = CompleteProgressPredicate.KillMonster, progressId = 204 },
            new() { nodeId = "1", type = ProgressType.PropsProgress, completeType = CompleteProgressPredicate.PutToBag, progressId = 204 },
        };
        string goal = Language.GetContent(ObjectiveLine.FirstText + 1);
        Assert.Equal(goal, Line("1", steps));
        steps[1].isComplete = true;
        Assert.Equal(goal, Line("1", steps)); // a monster's uid is not a prop's
        steps[2].isComplete = true;
        Assert.Equal(Language.GetContent(ObjectiveLine.StepGoals + 204), Line("1", steps));
        // Another node's steps, or none, leave a node on its goal.
        Assert.Equal(Language.GetContent(ObjectiveLine.FirstText + 2), Line("2", steps));
        Assert.Equal(goal, Line("1", null));
        Assert.Equal(0, ObjectiveLine.StepTextFor(new Progress { type = ProgressType.PropsProgress, progressId = ObjectiveLine.LastStepProp + 1 }));
    }

    /// <summary>The line is asked every frame: choosing its text allocates nothing.</summary>
    [Fact]
    public void Choosing_the_line_allocates_nothing()
    {
        List<Progress> steps = Steps(1001);
        foreach (Progress p in steps.Where(p => p.nodeId is "0" or "1"))
            p.isComplete = true;
        foreach (Progress p in steps.Where(p => p.progressId is 301 or 303 or 302 or 305))
            p.isComplete = true;
        int id = 0;
        bool door = false;
        for (int i = 0; i < 2; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            door = ObjectiveLine.AtEntryDoor("2", steps);
            id = ObjectiveLine.OpenStepText("2", steps, door);
            if (i == 1)
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.False(door);
        Assert.Equal(ObjectiveLine.StepGoals + 314, id);
    }

    /// <summary>
    /// Every line the goal panel can show, the longest with its key count, fits the panel's one line in English and
    /// Chinese (a glyph the machine's font lacks is counted a full square wide, as a Chinese font draws it).
    /// </summary>
    [SkippableFact]
    public void Every_goal_line_fits_the_goal_panel()
    {
        FontMetrics font = FontMetrics.Game();
        Skip.If(font == null, "no UI font file on this machine");
        Text text = world.Spawn("UI/GameUI.prefab").GetComponentInChildren<ObjectiveLine>(true).line;
        Assert.False(text.wrap);
        float room = text.rectTransform.rect.width;
        Assert.InRange(room, 600f, 1920f);
        var ids = Language.language.Keys.Where(id => id is >= ObjectiveLine.FirstText and < ObjectiveLine.FirstText + ObjectiveLine.MaxNodes
            or >= ObjectiveLine.EntryText and < ObjectiveLine.EntryText + ObjectiveLine.MaxNodes
            or >= ObjectiveLine.StepGoals + ObjectiveLine.FirstStepProp and <= ObjectiveLine.StepGoals + ObjectiveLine.LastStepProp
            or >= ObjectiveLine.OnceOutGoals + ObjectiveLine.FirstStepProp and <= ObjectiveLine.OnceOutGoals + ObjectiveLine.LastStepProp
            or >= ObjectiveLine.OnceDownGoals + ObjectiveLine.FirstStepProp and <= ObjectiveLine.OnceDownGoals + ObjectiveLine.LastStepProp
            or ObjectiveLine.SpeedStartText or ObjectiveLine.SpeedRunText).ToList();
        Assert.True(ids.Count(id => id >= ObjectiveLine.StepGoals) >= 10, "no step texts");
        var faults = new List<string>();
        foreach (SystemLanguage language in new[] { SystemLanguage.English, SystemLanguage.Chinese })
        {
            Language.ChangeLanguage(language);
            string count = string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(ObjectiveLine.KeyCountText), 2, 2);
            foreach (int id in ids)
            {
                string line = Language.GetContent(id) + (id is ObjectiveLine.FirstText or ObjectiveLine.EntryText ? count : "");
                float width = 0f;
                foreach (char c in line)
                    width += font.Has(c) ? font.Advance(c, text.fontSize) : text.fontSize;
                if (width > room + TextFit.Slack)
                    faults.Add(language + " " + id + ": " + width.ToString("0") + " of " + room.ToString("0") + ": " + line);
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Every caption (the words in brackets for what is heard or what a fight needs) fits the caption panel's one
    /// line in English and Chinese: the fire man's ran past its box.
    /// </summary>
    [SkippableFact]
    public void Every_caption_fits_the_caption_panel()
    {
        FontMetrics font = FontMetrics.Game();
        Skip.If(font == null, "no UI font file on this machine");
        Text text = world.Spawn("UI/GameUI.prefab").GetComponentInChildren<CaptionLine>(true).line;
        var faults = new List<string>();
        int seen = 0;
        foreach (SystemLanguage language in new[] { SystemLanguage.English, SystemLanguage.Chinese })
        {
            Language.ChangeLanguage(language);
            foreach (int id in Language.language.Keys)
            {
                string line = Language.GetContent(id);
                if (!(line.StartsWith('[') && line.EndsWith(']')))
                    continue;
                seen++;
                foreach (string fault in TextFit.Faults(line, text.fontSize, text.richText, text.wrap, text.lineSpacing, text.rectTransform.rect.size, font))
                    faults.Add(language + " " + id + ": " + fault + ": " + line);
            }
        }
        Language.ChangeLanguage(SystemLanguage.English);
        Assert.True(seen > 20, "only " + seen + " captions found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every prop a story mission's steps name stands in the wing at that mission's difficulty: else its step never ends.</summary>
    [Fact]
    public void Every_step_names_a_prop_placed_at_its_missions_difficulty()
    {
        var placed = new Dictionary<int, MissionDifficulte>();
        foreach (string scene in new[] { "C2Easy", "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" })
        {
            foreach (PropsBase p in world.LoadScene(scene).GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<PropsBase>(true)))
            {
                if (p.editorData != null)
                    placed[p.editorData.UID] = placed.GetValueOrDefault(p.editorData.UID) | p.editorData.missionDifficult;
            }
        }

        var faults = new List<string>();
        foreach (int mission in StoryMissions)
        {
            var difficulty = (MissionDifficulte)(1 << (mission - 1001));
            foreach (Progress p in Steps(mission).Where(p => p.type == ProgressType.PropsProgress))
            {
                if (!placed.TryGetValue(p.progressId, out MissionDifficulte at) || (at & difficulty) == 0)
                    faults.Add(mission + ": step " + p.index + " names prop " + p.progressId + ", not placed at " + difficulty);
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
