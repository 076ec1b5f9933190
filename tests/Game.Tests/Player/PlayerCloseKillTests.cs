using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Player;

namespace Nightward.Tests.Player;

/// <summary>Assassinations, executions, hiding and the buttons over the monsters, on the real player template.</summary>
public sealed class PlayerCloseKillTests : IDisposable
{
    private readonly PlayerTestWorld world = new();
    private readonly Game.Player.Player player;
    private readonly ScriptedMonster monster = new();
    private List<string> played => TimelineCtrl.Instance.timelineDic.Values.OfType<RecordingCutscene>()
        .Where(c => c.plays > 0).Select(c => c.gameObject.name.Replace("(Clone)", "")).ToList();

    public PlayerCloseKillTests()
    {
        Game.Player.Player.playerRowSource = () => new PlayerData { ID = 1, Hp = 100, energy = 30, walkSpeed = 3, AssaRecover = 0.2f, assRange = 4, canHide = true, assDamage = 50, executionDamage = 60 };
        player = world.LoadPlayer();
        player.Init();
        PlayerCtrl.Instance.player = player;
        player.transform.position = Vector3.Zero;
        monster.body.transform.position = new Vector3(0, 0, 6);
        TimelineCtrl.Instance.monsterTimelineConfig = new MonsterTimelineConfig
        {
            assConfigs = { new AssTimelineConfig { monsterType = AIType.Waste, timelineControllers = { Cutscene("AssKill"), Cutscene("AssWound") } } },
            executConfigs = { new ExecutTimelineConfig { monsterType = AIType.Waste, timelineController = { Cutscene("Exec") } } },
        };
    }

    public void Dispose()
    {
        Async.StopAll();
        world.Dispose();
    }

    /// <summary>A cutscene template that records its play and ends when the test says so.</summary>
    private GameObject Cutscene(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RecordingCutscene>();
        return go;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            world.Engine.RunFrame();
    }

    private RecordingCutscene Playing => TimelineCtrl.Instance.timelineDic.Values.OfType<RecordingCutscene>().FirstOrDefault(c => c.end != null);

    [Theory]
    [InlineData(Station.Ass)]
    [InlineData(Station.Excute)]
    [InlineData(Station.Hurt)]
    [InlineData(Station.Death)]
    [InlineData(Station.Story)]
    public void A_close_kill_is_refused_while_another_moment_has_the_player(Station held)
    {
        player.station |= held;

        player.AssEnemy(monster);
        player.ExcuteMonster(monster);

        Assert.Empty(played);
        Assert.Empty(monster.trace);
        Assert.Null(player.assMonster);
    }

    [Theory]
    [InlineData(1000, 0, "AssWound")]
    [InlineData(1000, 1, "AssKill")]
    [InlineData(1, 0, "AssKill")]
    public void The_assassination_cutscene_is_the_killing_one_when_the_knife_kills_or_the_row_allows_overkill(long life, int overKill, string cutscene)
    {
        monster.life = life;
        monster.row.canOverKill = overKill;

        player.AssEnemy(monster);
        Frames(20);

        Assert.Equal(new[] { cutscene }, played);
        Assert.True(player.ContainStation(Station.Ass));
        Assert.Equal(new[] { "OnAssOrExcute Assassination" }, monster.trace);
    }

    [Fact]
    public void An_assassination_walks_behind_the_monster_plays_and_lands_its_damage_at_the_end_with_life_back_for_a_kill()
    {
        monster.life = 1;
        player.life = 50;
        var ends = new List<DamageType>();
        EventCenter.Register<IRMonster, DamageType>(Game.Player.Player.AssOrExcuteEndKey, (_, t) => ends.Add(t));

        player.AssEnemy(monster);
        Assert.False(player.characterController.enabled);
        Frames(20);

        // At the anchor distance, looking at the monster, which turned its back.
        Vector3 apart = monster.body.transform.position - player.transform.position;
        Assert.Equal(1.2f, apart.Length(), 2);
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.Normalize(apart)) > 0.99f);
        Assert.True(Vector3.Dot(monster.body.transform.forward, Vector3.Normalize(apart)) > 0.99f);
        Assert.Empty(monster.hits);

        Playing.Finish();

        Assert.Equal(DamageType.Assassination, Assert.Single(monster.hits).type);
        Assert.Equal(70, player.life);
        Assert.False(player.ContainStation(Station.Ass));
        Assert.True(player.characterController.enabled);
        Assert.Equal(new[] { DamageType.Assassination }, ends);
        Assert.Equal("OnAssOrExcuteEnd Assassination", monster.trace[^1]);
    }

    [Fact]
    public void An_execution_faces_the_monster_and_never_gives_life()
    {
        monster.life = 1;
        player.life = 50;

        player.ExcuteMonster(monster);
        Frames(20);
        Vector3 apart = monster.body.transform.position - player.transform.position;
        Assert.Equal(1.5f, apart.Length(), 2);
        Assert.True(Vector3.Dot(monster.body.transform.forward, Vector3.Normalize(apart)) < -0.99f);
        Playing.Finish();

        Assert.Equal(DamageType.Execution, Assert.Single(monster.hits).type);
        Assert.Equal(50, player.life);
        Assert.False(player.ContainStation(Station.Excute));
    }

    [Fact]
    public void A_crouching_player_stands_for_the_move_and_crouches_again_at_the_end()
    {
        player.canStand = true;
        player.StandOrSquat();
        Assert.True(player.isSquat);

        player.AssEnemy(monster);
        Assert.False(player.isSquat);
        Frames(20);
        Playing.Finish();

        Assert.True(player.isSquat);
    }

    private HidingCabinet Cabinet()
    {
        var go = new GameObject("Cabinet");
        go.transform.position = new Vector3(5, 0, 0);
        var c = go.AddComponent<HidingCabinet>();
        c.hidePoint = new GameObject("hide").transform;
        c.hidePoint.SetParent(go.transform, false);
        c.outPoint = new GameObject("out").transform;
        c.outPoint.SetParent(go.transform, false);
        c.outPoint.localPosition = new Vector3(0, 0, 1);
        return c;
    }

    [Fact]
    public void Hiding_puts_the_player_at_the_hide_point_and_leaving_at_the_out_point_each_told_once()
    {
        var notices = new List<bool>();
        EventCenter.Register<bool>(Game.Player.Player.OnPlayerHideKey, h => notices.Add(h));
        HidingCabinet cabinet = Cabinet();

        player.EnterHideProps(cabinet);
        Assert.True(player.ContainStation(Station.Hiding));
        Assert.Equal(cabinet.hidePoint.position, player.transform.position);
        Assert.False(player.characterController.enabled);
        Assert.True(player.NotMove);

        player.ExitHideProps();

        Assert.Equal(new[] { true, false }, notices);
        Assert.Equal(cabinet.outPoint.position, player.transform.position);
        Assert.Null(player.playerHideProps);
        Assert.True(player.characterController.enabled);
        Assert.False(player.ContainStation(Station.Hiding));
    }

    [Fact]
    public void An_assassination_out_of_a_hiding_place_leaves_it_first_and_brings_the_monster_in_front()
    {
        HidingCabinet cabinet = Cabinet();
        player.EnterHideProps(cabinet);

        player.AssEnemy(monster);

        Assert.Null(player.playerHideProps);
        Vector3 apart = monster.body.transform.position - player.transform.position;
        Assert.Equal(1.2f, apart.Length(), 2);
    }

    [Fact]
    public void A_button_shows_in_range_inclusive_and_goes_when_its_monster_is_removed()
    {
        var node = new GameObject("AssNode").AddComponent<AssExcuteBtnNode>();
        Frames(5);
        Assert.NotNull(node.btnPool);
        var added = new List<bool>();
        EventCenter.Register<IRMonster, bool, AssExcuteBtn>(AssExcuteBtn.AddAssExMonsterKey, (_, ass, _) => added.Add(ass));
        monster.body.transform.position = new Vector3(0, 0, 9);

        node.TryAddMonster(monster);
        node.TryAddMonster(monster);
        Frames(2);

        AssExcuteBtn shown = Assert.Single(node.assMonsterDic.Values);
        Assert.False(shown.InRange);
        monster.body.transform.position = player.transform.position + new Vector3(0, 0, 4);
        shown.SetBtnPos();
        Assert.True(shown.InRange);
        Assert.Equal(new[] { true }, added);
        monster.body.transform.position = player.transform.position + new Vector3(0, 0, 4.01f);
        shown.SetBtnPos();
        Assert.False(shown.InRange);

        EventCenter.Dispatch<IRMonster>(Game.Monsters.SecondChapter.MonsterAgent.RemoveExcKey, monster);
        Assert.Empty(node.assMonsterDic);
        Assert.Null(shown.monster);
    }
}

/// <summary>A cutscene that writes down its plays; <see cref="Finish"/> ends the running one.</summary>
public sealed class RecordingCutscene : TimelineController
{
    [NonSerialized] public int plays;
    [NonSerialized] public Action end;

    public override void Play(Game.Player.Player player, IRMonster enemy, Action callback, params object[] args)
    {
        plays++;
        end = callback;
    }

    public void Finish()
    {
        Action e = end;
        end = null;
        e?.Invoke();
    }
}
