/*
 * Checks how AreaCtrl counts the props used in each map area during a battle, and how the map
 * window reflects ownership and completion. The constructor adds area rows for rooms 5 and 6 to
 * the ItemWorld's tables, and Start then puts a story mission in place and lets AreaCtrl build its
 * counters from them. A test must therefore call Start before it looks up a counter or builds a
 * Room, whose Area binds to the counter of its ID. Dispose tears the world down after each test.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;
using Nightward.Tests.Battle;

namespace Nightward.Tests.Level;

public sealed class AreaTests : IDisposable
{
    /// <summary>
    /// The initialiser runs before the constructor body, so the world is up when Rows asks for its
    /// table. Row 900 is the plain prop row that Prop uses.
    /// </summary>
    private readonly ItemWorld world = new(
        new PropsData { ID = MapEntity.TeachingRow }, new PropsData { ID = MapEntity.OperationRow }, new PropsData { ID = MapEntity.WardsRow },
        new PropsData { ID = 900 });

    public AreaTests() => Rows();

    /// <summary>The area rows, as the chapter's table has them for rooms 5 and 6.</summary>
    private static void Rows()
    {
        // The easy, normal and hard columns hold how many props complete the area at that
        // difficulty; there is no column for a fourth one.
        var rows = DataInit.GetSqlService<MapSqlData>();
        rows.tableList.Add(new MapSqlData { ID = 1, index = 5, easy = 1, normal = 2, hard = 3, mapName = 21604 });
        rows.tableList.Add(new MapSqlData { ID = 2, index = 6, easy = 4, normal = 5, hard = 6 });
        PropsBase.PlayerCanAct = () => true;
    }

    public void Dispose() => world.Dispose();

    private static Mission Story(int difficulty) => new(new MissionData { ID = 1, difficulty = difficulty, mode = MissionData.StoryMode });

    private void Start(int difficulty, EnterNodeType type = EnterNodeType.Restart)
    {
        // The same mission becomes the controller's current one and the one the areas restart
        // with, so both sides agree on the difficulty.
        Mission m = Story(difficulty);
        BattleController.Instance.m_ctrlProcedure = new OfferLog { m_currMission = m };
        AreaCtrl.Instance.OnRestart(m, type);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void An_area_asks_for_the_count_of_the_battles_difficulty_and_none_at_abyss(int difficulty, int count)
    {
        Start(difficulty);
        Assert.Equal(new[] { 5, 6 }, AreaCtrl.Instance.areaData.Select(a => a.ID));
        AreaData five = AreaCtrl.Instance.Find(5);
        Assert.Equal(count, five.completeCount);
        // Difficulty 3 has no column, so its goal is 0 and the area counts as complete from the
        // start, with no prop used.
        Assert.Equal(difficulty == 3, five.isComplete);
    }

    private static PropsBase Prop(int uid)
    {
        PropsBase p = new GameObject("prop" + uid).AddComponent<OnlyInteractive>();
        p._editorData = new PropEditorData { UID = uid };
        p.Init(EnterNodeType.Restart, ItemWorld.Get(900));
        return p;
    }

    private static Area Room(int id, MissionDifficulte mask, params PropsBase[] props)
    {
        var go = new GameObject("area" + id);
        // Kept inactive while the component is added and filled, so that whatever runs on
        // activation finds the ID, the props and the mask already set.
        go.SetActive(false);
        Area a = go.AddComponent<Area>();
        (a.ID, a.needInteractive, a.difficulte) = (id, props, mask);
        go.SetActive(true);
        return a;
    }

    [Fact]
    public void Each_prop_counts_once_and_every_count_from_the_goal_on_reports_completion()
    {
        // Normal difficulty sets the goal of room 5 to 2, one fewer than the props built here,
        // which lets the test go past the goal.
        Start(1);
        PropsBase[] props = { Prop(1), Prop(2), Prop(3) };
        Area room = Room(5, MissionDifficulte.Easy | MissionDifficulte.Normal | MissionDifficulte.Hard, props);
        int completions = 0;
        room.data.onComplete += () => completions++;

        props[0].Interactive();
        // Using the same prop again adds nothing, so the count stays at 1.
        props[0].Interactive();
        Assert.Equal((1, 0), (room.data.currentCount, completions));
        props[1].Interactive();
        props[2].Interactive();

        // The count runs on past the goal, and completion is raised at 2 and again at 3. Handlers
        // of onComplete must therefore cope with being called more than once.
        Assert.Equal((3, 2), (room.data.currentCount, completions));
    }

    [Fact]
    public void An_area_outside_its_difficulties_or_without_a_counter_counts_nothing()
    {
        Start(3);
        PropsBase p = Prop(1);
        Area abyss = Room(5, MissionDifficulte.Easy | MissionDifficulte.Normal | MissionDifficulte.Hard, p);
        // No row has the index 99, so there is no counter to bind: data stays null and an error
        // naming the ID is logged.
        Area missing = Room(99, (MissionDifficulte)15, p);
        world.World.Engine.Run(1);

        p.Interactive();
        // The area whose mask leaves out the running difficulty has removed its component from the
        // object, so using its prop leaves the counter of room 5 at 0.
        Assert.Null(abyss.GetComponent<Area>());
        Assert.Null(missing.data);
        Assert.Equal(0, AreaCtrl.Instance.Find(5).currentCount);
        Assert.Contains(world.World.Log.Errors, l => l.Contains("无法找到99的地图"));
    }

    [Fact]
    public void A_battle_continued_from_its_save_starts_the_areas_at_their_saved_counts()
    {
        Start(1);
        // Set directly instead of through props; 2 is also the goal at normal difficulty, so the
        // area must come back complete.
        AreaCtrl.Instance.Find(5).currentCount = 2;
        AreaCtrl.Instance.Save();
        world.Resume();
        // The rows are added again after the resume, before Start builds the counters from them.
        Rows();

        Start(1, EnterNodeType.FromSave);
        Assert.Equal((2, 0), (AreaCtrl.Instance.Find(5).currentCount, AreaCtrl.Instance.Find(6).currentCount));
        Assert.True(AreaCtrl.Instance.Find(5).isComplete);

        // A restart ignores the saved count, even though the save still exists from the step
        // before.
        Start(1, EnterNodeType.Restart);
        Assert.Equal(0, AreaCtrl.Instance.Find(5).currentCount);
    }

    /// <summary>
    /// Several nodes can share a map: 2 and 3 lead to map 1, 1 and 4 to map 2. An unknown or empty
    /// node gives -1, which the other map calls accept as "no map".
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 2)]
    [InlineData("2", 1)]
    [InlineData("3", 1)]
    [InlineData("4", 2)]
    [InlineData("5", -1)]
    [InlineData("", -1)]
    public void Graph_nodes_map_to_the_three_maps(string node, int map) => Assert.Equal(map, MapUI.GetMapIndex(node));

    /// <summary>
    /// Indices outside the three maps, including that -1, give text 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 1932)]
    [InlineData(1, 1933)]
    [InlineData(2, 1934)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void Map_titles_by_index(int index, int text) => Assert.Equal(text, MapUI.GetTitle(index));

    [Fact]
    public void A_map_opens_only_once_its_item_is_owned()
    {
        Start(1);
        // Binds the map rows to their own entity classes; the next line checks that the row
        // resolves to OperationMap.
        MapEntity.Init(DataInit.GetSqlService<PropsData>());
        Assert.IsType<OperationMap>(PropEntity.Find(MapEntity.OperationRow));

        Assert.False(MapUI.OpenMap(1));
        BagPackCtrl.Instance.PutToBag(MapEntity.OperationRow, 1, PutBagFlag.NotAnalystic);
        Assert.True(MapUI.OpenMap(1));
        Assert.False(MapUI.OpenMap(-1));

        // Each of the three calls queued the window, even the two that returned false: a map not
        // owned is passed as -1, so the window opens on its not-owned view.
        Assert.Equal(new object[] { -1, 1, -1 }, UIController.Instance.readyOpenWindow.Select(o => o.args[0]));
        Assert.All(UIController.Instance.readyOpenWindow, o => Assert.Equal(MapUI.Window, o.ui.winName));
    }

    [Fact]
    public void The_map_window_shows_the_owned_map_marks_the_current_one_and_the_not_owned_view()
    {
        Start(1);
        MapUI ui = new GameObject("MapUI").AddComponent<MapUI>();
        ui.area = Enumerable.Range(0, 3).Select(i => new GameObject("map" + i).AddComponent<BigArea>()).ToArray();
        (ui.yizhi, ui.weizhi) = (new GameObject("yizhi"), new GameObject("weizhi"));

        // Exactly one of the three areas is active, the one at the given index, and the two marker
        // objects exclude each other.
        ui.Refresh(2);
        Assert.Equal(new[] { false, false, true }, ui.area.Select(a => a.gameObject.activeSelf));
        Assert.Equal((true, false), (ui.yizhi.activeSelf, ui.weizhi.activeSelf));

        // -1 is the value OpenMap passes for a map not owned, and it swaps the two markers.
        ui.Refresh(-1);
        Assert.Equal((false, true), (ui.yizhi.activeSelf, ui.weizhi.activeSelf));
    }

    [Fact]
    public void A_map_area_takes_the_complete_colour_when_its_counter_completes_at_the_running_difficulty()
    {
        // Easy sets the goal of area 5 to 1, so a single interaction completes it.
        Start(0);
        MapUI ui = new GameObject("MapUI").AddComponent<MapUI>();
        var go = new GameObject("area");
        go.SetActive(false);
        // Parent, index and map data are all in place before the activation below, when the panel
        // is under the window whose complete colour it takes.
        go.transform.SetParent(ui.transform, false);
        MapArea panel = go.AddComponent<MapArea>();
        var easy = new GameObject("easy").AddComponent<Image>();
        var hard = new GameObject("hard").AddComponent<Image>();
        panel.index = 5;
        panel.mapDatas = new[]
        {
            new MapData { difficulte = MissionDifficulte.Easy, map = new[] { easy } },
            new MapData { difficulte = MissionDifficulte.Hard, map = new[] { hard } },
        };
        go.SetActive(true);
        world.World.Engine.Run(1);
        // Rules out that the image had the complete colour from the beginning, which would make
        // the later check meaningless.
        Assert.NotEqual(ui.complete, easy.color);

        AreaCtrl.Instance.Find(5).OnInteractive(null);

        Assert.Equal(ui.complete, easy.color);
        // Only images listed for the running difficulty change; the hard one belongs to the same
        // panel and keeps its colour.
        Assert.NotEqual(ui.complete, hard.color);
    }
}
