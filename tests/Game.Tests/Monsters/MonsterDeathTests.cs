/*
 * Follows a monster's death from the killing hit through its events, the lying body and the fade
 * to recycling, and also its return through Reset. The constructor subscribes two lists to the
 * event centre, one for death ids and one for dead monsters. Tests then hit parts, advance
 * simulated time and compare those lists, the material and the monster's flags.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

public sealed class MonsterDeathTests : IDisposable
{
    private readonly MonsterTestWorld world = new();
    private readonly List<uint> ids = new();
    private readonly List<IRMonster> dead = new();

    public MonsterDeathTests()
    {
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => ids.Add(id));
        EventCenter.Register<IRMonster>(Monster.DeadKey, dead.Add);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the first mesh renderer only, as a sample for the whole model.
    /// </summary>
    private static float Alpha(Monster m) => m.monsterAgent.meshRenderer[0].material.GetFloat("_Alpha");

    [Theory]
    [InlineData(7, 10047u)]
    [InlineData(0, 10040u)]
    [InlineData(123456, 1004123456u)]
    public void A_death_sends_its_id_once_even_under_a_second_killing_hit(int uid, uint id)
    {
        var m = world.Create(AIType.Waste, AIModel.Waste, uid);
        Part<BodyPart>(m).OnHurt(Hit(100));
        Part<HeadPart>(m).OnHurt(Hit(100));
        // After two killing hits, a direct call to Die is the third attempt; the id, the dead
        // event and both counts must still show a single death.
        m.Die(PartType.Head, Nightward.Game.Battle.DamageType.Normal);
        Assert.Equal(new[] { id }, ids);
        Assert.Equal(new IRMonster[] { m }, dead);
        Assert.Equal(1, m.deathCount);
        Assert.Contains(uid.ToString(System.Globalization.CultureInfo.InvariantCulture), MonsterCtrl.Instance.deathAI);
        Assert.Equal(1, MonsterCtrl.Instance.DeathAICount);
        Assert.True(m.StationCtrl.ContainStation(AIStation.Die));
        Assert.False(m.monsterAgent.collider.enabled);
    }

    [Fact]
    public void An_id_too_long_for_an_event_is_logged_and_the_rest_of_the_death_runs()
    {
        // With this uid the id would be 100412345678, beyond the uint maximum of 4294967295. Only
        // the id event is dropped; the dead event and the death record must still follow.
        var m = world.Create(AIType.Waste, AIModel.Waste, uid: 12345678);
        Part<BodyPart>(m).OnHurt(Hit(100));
        Assert.Empty(ids);
        Assert.Contains(world.Log.Errors, e => e.Contains("12345678"));
        Assert.Equal(new IRMonster[] { m }, dead);
        Assert.Contains("12345678", MonsterCtrl.Instance.deathAI);
    }

    [Fact]
    public void The_body_lies_then_dissolves_and_is_recycled()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var arrow = new GameObject("arrow");
        Part<LegPart>(m).AddHideObject(arrow);
        Part<BodyPart>(m).OnHurt(Hit(100));

        world.Seconds(Monster.LieTime - 0.5f);
        Assert.True(arrow.activeSelf);
        Assert.True(m.monsterAgent.gameObject.activeSelf);
        world.Seconds(1f);
        Assert.False(arrow.activeSelf);
        // This is 1.3 s past LieTime and the body is still opaque. Half a second later the edge
        // size has been set, which shows that the fade has begun.
        world.Seconds(0.8f);
        Assert.Equal(1f, Alpha(m)); // whole until the fade
        world.Seconds(0.5f);
        Assert.Equal(-0.05f, m.monsterAgent.meshRenderer[0].material.GetFloat("_EdgeSize"));
        Assert.InRange(m.meshFade, 0f, 0.9f);
        world.Seconds(Monster.FadeTime);
        // meshFade climbs from 0 to 1 while the alpha falls from 1 to 0, and the model is switched
        // off at the end.
        Assert.Equal(1f, m.meshFade);
        Assert.Equal(0f, Alpha(m));
        Assert.False(m.monsterAgent.gameObject.activeSelf);
    }

    [Fact]
    public void Disabling_the_model_mid_routine_cancels_the_rest()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        Part<BodyPart>(m).OnHurt(Hit(100));
        world.Seconds(5);
        m.monsterAgent.gameObject.SetActive(false);
        // The wait covers all three stages and a second more, so a routine that had survived the
        // disabling would have finished its fade by now.
        world.Seconds(Monster.LieTime + Monster.HideWait + Monster.FadeTime + 1);
        Assert.Equal(0f, m.meshFade);
        Assert.NotEqual(-0.05f, m.monsterAgent.meshRenderer[0].material.GetFloat("_EdgeSize"));
        Assert.Equal(1f, Alpha(m));
    }

    [Fact]
    public void Reset_brings_a_dead_monster_back_running_with_its_parts()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var head = Part<HeadPart>(m);
        head.OnHurt(Hit(100));
        Assert.False(head.skinnedMeshRenderer.gameObject.activeSelf);
        m.Reset();
        Assert.False(m.isDead);
        Assert.Equal(100, m.Hp);
        Assert.True(m.isRun);
        Assert.False(m.isBreak);
        Assert.True(head.skinnedMeshRenderer.gameObject.activeSelf);
        Assert.Equal(AIStation.Idle, m.Station);
        // Reset revives the same parts, so the head must still point to this monster.
        Assert.Same(m, head.monster);
    }
}
