/*
 * Checks how monsters answer numeric events sent through the event centre. Create builds a monster
 * from an info object that the test edits first, Receiver ties an event id to a response, and Send
 * dispatches an id. The outcome is read from the run flag, the model's active state or the current
 * behaviour tree.
 */
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

public sealed class MonsterEventTests : IDisposable
{
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The nested initializer adds one entry to the receiver's existing list instead of assigning a
    /// new one. Without extra arguments the entry gets an empty argument list.
    /// </summary>
    private static EventReceiver<ResponseID> Receiver(uint id, ResponseID response, params string[] args) => new()
    {
        eventKey = id,
        logical = { new EventReceiverArgs<ResponseID> { logical = response, args = args.ToList() } },
    };

    private static void Send(uint id) => EventCenter.Dispatch<uint, string, IEventCallback>(EventID.SenderKey, id, null, null);

    /// <summary>
    /// Receivers and flags have to be in the info before Init runs, so edit is applied first;
    /// coming after the default above it, edit can also override that.
    /// </summary>
    private Monster Create(Action<MonsterInfo> edit, AIType type = AIType.Waste)
    {
        var info = Info(type, AIModel.Waste);
        info.dontAddHartAtFirst = false;
        edit(info);
        var agent = world.Spawn(AIModel.Waste).GetComponent<Nightward.Game.Monsters.SecondChapter.MonsterAgent>();
        var m = MonsterFactory.CreateKind(type);
        m.Init(info, agent);
        return m;
    }

    [Fact]
    public void A_hidden_monster_waits_for_its_show_event_and_a_destroy_event_recycles_it()
    {
        var m = Create(i =>
        {
            i.isHide = true;
            i.eventRecivers.Add(Receiver(500, ResponseID.Show));
            i.eventRecivers.Add(Receiver(501, ResponseID.Destroy));
        });
        Assert.False(m.isRun);
        Assert.False(m.monsterAgent.gameObject.activeSelf);
        // The show event has to reach the monster while its model is inactive and it is not
        // running.
        Send(500);
        Assert.True(m.isRun);
        Assert.True(m.monsterAgent.gameObject.activeSelf);
        Send(501);
        Assert.False(m.monsterAgent.gameObject.activeSelf);
    }

    [Fact]
    public void A_seated_monster_rises_once_on_a_death_id_and_follows_switch_responses_otherwise()
    {
        var m = Create(i =>
        {
            i.isSit = true;
            i.AIBT = AIBT.None;
            // The response is None, so the rise must come from the id itself, which has the form
            // of a death id for uid 8. The receiver is listed twice to check that a repeat does
            // not disturb the rise.
            i.eventRecivers.Add(Receiver(10048, ResponseID.None));
            i.eventRecivers.Add(Receiver(10048, ResponseID.None));
            i.eventRecivers.Add(Receiver(600, ResponseID.SwitchBT, "Patrol"));
        }, AIType.SitWaste);
        Send(10048);
        Assert.Equal(AIBT.Swich2Chase, m.BTCtrl.curAIBT);

        var n = Create(i =>
        {
            i.isSit = true;
            i.eventRecivers.Add(Receiver(600, ResponseID.SwitchBT, "Patrol"));
        }, AIType.SitWaste);
        // Clearing the tree after Init makes sure that Patrol can only come from the event's
        // argument.
        n.BTCtrl.curAIBT = AIBT.None;
        Send(600);
        Assert.Equal(AIBT.Patrol, n.BTCtrl.curAIBT);
    }

    [Fact]
    public void Disposal_stops_the_monster_listening()
    {
        var m = Create(i => i.eventRecivers.Add(Receiver(700, ResponseID.Destroy)));
        m.Dispose();
        Send(700);
        // A Destroy response would have switched the model off, so its staying active shows that
        // the receiver is gone.
        Assert.True(m.monsterAgent.gameObject.activeSelf);
        Assert.Empty(m.monsterCtrls);
    }
}
