using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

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
