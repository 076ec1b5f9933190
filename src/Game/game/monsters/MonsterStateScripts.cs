using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Game.Monsters.SecondChapter;

/// <summary>
/// A walk or run state's steps: each entry plays one pair of step sounds, the second after the interval; pairs
/// alternate from entry to entry. A new entry drops a second step still pending from the last one.
/// </summary>
public abstract class FootstepAudio : StateMachineBehaviour
{
    public MonsterAgent? monster;
    public int index;

    /// <summary>The pair for index 0 and the pair for index 1.</summary>
    protected abstract (string first, string second) Pair(int which);

    public abstract float interval { get; }

    /// <summary>Every sound the steps may play (loaded with the monster).</summary>
    public IEnumerable<string> Sounds()
    {
        var (a, b) = Pair(0);
        yield return a;
        yield return b;
        if (!alternates)
            yield break;
        (a, b) = Pair(1);
        yield return a;
        yield return b;
    }

    /// <summary>Whether the pairs alternate; otherwise every entry plays the index-0 pair.</summary>
    protected virtual bool alternates => true;

    protected virtual float speed => 1f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!monster)
            monster = animator.GetComponentInParent<MonsterAgent>();
        int which = 0;
        if (alternates)
        {
            index = index == 1 ? 0 : index + 1;
            which = index;
        }
        Async.StopAsync(animator);
        if (which is not (0 or 1))
            return;
        var (first, second) = Pair(which);
        Step(animator, first);
        // A walking monster enters its step state every cycle: the second step is a pooled call, not a routine.
        pendingStep = second;
        // A copy made for another animator must not call back into the one it was copied from.
        if (secondStep == null || !ReferenceEquals(secondStep.Target, this))
            secondStep = SecondStep;
        Async.DelayCall(interval, animator, secondStep, animator);
    }

    private string? pendingStep;
    private Action<object?>? secondStep;

    private void SecondStep(object? animator)
    {
        if (animator is Animator a)
            Step(a, pendingStep);
    }

    private void Step(Animator animator, string? name)
    {
        if (!monster || !monster.audio)
            return;
        // Nobody keeps a step's handle: it comes from the pool and goes back when the step ends.
        var play = AudioPlay.PlayOneShotUnheld(name, monster.audio).Set3D(1f).SetID(animator.gameObject, Monster.DeadSoundTag);
        if (speed != 1f)
            play.SetSpeed(speed);
    }
}

public class MonsterWalkAudio : FootstepAudio
{
    public override float interval => 0.83f;

    protected override (string, string) Pair(int which) =>
        which == 0 ? ("waste_walk1", "waste_walk2") : ("waste_walk3", "waste_walk4");
}

public class WastRunAudio : FootstepAudio
{
    public override float interval => 0.42f;

    protected override (string, string) Pair(int which) =>
        which == 0 ? ("waste_walk1", "waste_walk2") : ("waste_walk3", "waste_walk4");
}

public class BossWalkAudio : FootstepAudio
{
    public override float interval => 0.4f;

    protected override (string, string) Pair(int which) =>
        which == 0 ? ("BOSS_walk1", "BOSS_walk2") : ("BOSS_walk3", "BOSS_walk4");
}

public class BossRunAudio : FootstepAudio
{
    public override float interval => 1.33f;

    protected override (string, string) Pair(int which) =>
        which == 0 ? ("BOSS_run1", "BOSS_run2") : ("BOSS_run3", "BOSS_run4");
}

public class NurseWalkAudio : FootstepAudio
{
    public override float interval => 1.33f;

    protected override (string, string) Pair(int which) =>
        which == 0 ? ("hushi_walk1", "hushi_walk2") : ("hushi_walk3", "hushi_walk4");
}

public class NurseRunAudio : FootstepAudio
{
    public override float interval => 0.33f;

    protected override (string, string) Pair(int which) =>
        which == 0 ? ("hushi_run1", "hushi_run2") : ("hushi_run3", "hushi_run4");
}

public class LisaWalk : FootstepAudio
{
    public override float interval => 0.8f;

    protected override bool alternates => false;

    protected override (string, string) Pair(int which) => ("lisa_walk1", "lisa_walk2");
}

public class LIsaRun : FootstepAudio
{
    public override float interval => 0.15f;

    protected override bool alternates => false;

    protected override float speed => 2f;

    protected override (string, string) Pair(int which) => ("lisa_walk1", "lisa_walk2");
}

/// <summary>Makes a nurse cry when the state is entered; other kinds stay quiet.</summary>
public class NurseCry : StateMachineBehaviour
{
    public Monster? monster;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        monster ??= animator.GetComponentInParent<MonsterAgent>()?.monster;
        monster?.Cry();
    }
}

/// <summary>An idle state's sound: a nurse's loops (once only when not replayed), others play once.</summary>
public class MonsterIdeStation : StateMachineBehaviour
{
    public string audio = "";
    public AudioPlay? pay;
    public bool autoExit = true;
    public bool autoPlay = true;
    public int playCount;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var source = animator.GetComponent<Audio>() ?? animator.GetComponentInParent<Audio>();
        if (!source)
            return;
        if (animator.gameObject.name.Contains("Nurse", StringComparison.Ordinal))
        {
            if (!autoPlay && playCount != 0)
                return;
            pay = AudioPlay.Play(audio, source).Set3D(1f).Set3DRange(5f).SetLoop(true).SetID(animator, Monster.DeadSoundTag);
        }
        else
        {
            pay = AudioPlay.PlayOneShot(audio, source).Set3D(1f).SetID(animator, Monster.DeadSoundTag);
        }
        playCount++;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (autoExit && pay != null)
            pay.Stop(false);
    }
}

/// <summary>The get-up state: the monster is no longer kneeling while it stands up.</summary>
public class OnMonsterGetUp : StateMachineBehaviour
{
    public Monster? monster;

    private Monster? Find(Animator animator) => monster ??= animator.GetComponentInParent<MonsterAgent>()?.monster;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var m = Find(animator);
        m?.StationCtrl?.RemoveStation(AIStation.Onknees);
        m?.StationCtrl?.AddStation(AIStation.GetUp);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Find(animator)?.StationCtrl?.RemoveStation(AIStation.GetUp);
}

/// <summary>The second kneel state only finds its monster; it changes nothing.</summary>
public class OnMonsterKneel2 : StateMachineBehaviour
{
    public Monster? monster;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        monster ??= animator.GetComponentInParent<MonsterAgent>()?.monster;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        monster ??= animator.GetComponentInParent<MonsterAgent>()?.monster;
}

/// <summary>
/// Beside a renderer of the scene: the first time the renderer is seen by any camera, it wakes its objects (a
/// monster placed out of sight) and removes itself; later visibility changes do nothing.
/// </summary>
public class OcclusionMonster : Behaviour
{
    public List<GameObject> go = new();

    protected override void OnBecameVisible() => Seen();

    /// <summary>The renderer's first sighting.</summary>
    public void Seen()
    {
        foreach (GameObject target in go)
        {
            if (target != null)
                target.SetActive(true);
        }

        Destroy(this);
    }
}
