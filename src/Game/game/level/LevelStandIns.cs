using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

// Stand-in: the level's per-battle props controller replaces it.
/// <summary>The props of a battle: its node-entry steps (none offered yet) and the idle timer of the hint offer.</summary>
public class PropsCtrl : BattleSystemCtrl<PropsCtrl>
{
    public RunTimeAction addProps;
    public RunTimeAction initProps;
    public readonly List<RunTimeAction> initCompleteProps = new();

    /// <summary>Seconds since the last progress; the hint is offered after 180 s.</summary>
    public float idleTime;

    public void UpdateTime() => idleTime += Time.deltaTime;

    public void ResetTime() => idleTime = 0f;
}

/// <summary>A story cutscene the node processes can play.</summary>
public interface IStoryCutscene
{
    void Play(Action onComplete);
}

// Stand-in: the level's per-battle cutscene controller replaces it.
/// <summary>The cutscenes of a battle, story cutscenes by id.</summary>
public class TimelineCtrl : BattleSystemCtrl<TimelineCtrl>
{
    /// <summary>The revive cutscene nearest to <paramref name="position"/> within 1000 m; none here.</summary>
    public TimelineController GetResurgenceAnimtion(System.Numerics.Vector3 position) => null;

    /// <summary>The death cutscene nearest to <paramref name="position"/> within 1000 m; none here.</summary>
    public TimelineController GetDeathAnimtion(System.Numerics.Vector3 position) => null;

    public readonly Dictionary<int, IStoryCutscene> storyTimelines = new();

    public IStoryCutscene GetStoryTimeline(int id) => storyTimelines.TryGetValue(id, out IStoryCutscene c) ? c : null;
}

// Stand-in: the level's area controller replaces it.
/// <summary>The areas' controller outlives the battle: its dispose only forgets its areas.</summary>
public class AreaCtrl : BattleSystemCtrl<AreaCtrl>
{
    public readonly List<object> areas = new();

    public override void Dispose() => areas.Clear();
}

// Stand-in: the level's hiding-place prop replaces it.
/// <summary>A hiding place the player can be inside.</summary>
public class HideProps : Behaviour
{
    /// <summary>Where the player stands after leaving the hiding place.</summary>
    public Transform outPoint;
}
