/*
 * Turns orders from the behaviour tree, the skills and hits into movement, animation and state
 * flags, and answers what the monster's controllers ask of it. A move order goes to moveCtrl,
 * whose reports come back to OnMoveReport or OnPatrolReport, which pick the animation and pass the
 * news to the asker. Timed actions share one pattern: add a station flag, play a clip, and on its
 * end remove the flag and call back. The flags tie it together, since moveSpeed, canRotate and
 * IsSkillValid read them, so a flag left standing keeps the monster still or harmless. End
 * handlers test isActive first, because the monster may have been switched off while the clip
 * played.
 */
using System.Collections;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Level;

namespace Nightward.Game.Monsters.RMonster;

// The answers the controllers read from the monster, and its timed actions.
public partial class Monster
{
    private const string InvalidPathLog = "路径寻路有问题";

    /// <summary>
    /// Type and callback of the latest accepted MoveTo. There is one slot, so a new order replaces
    /// the previous asker, who hears nothing more.
    /// </summary>
    private int moveType;
    private Action<PathStatus, bool>? moveCallback;
    /// <summary>
    /// The report delegates are created once and reused, because a chase orders a move on every
    /// tick.
    /// </summary>
    private Action<PathStatus, bool>? onMoveReport;
    private Action<PathStatus, bool>? onPatrolReport;
    private Action? patrolCallback;

    // ---- movement owner ----

    public bool updatePathStatus => false;

    /// <summary>
    /// Angry is left out on purpose of this list: the roar begins with a turn through LookAtPoint,
    /// which needs canRotate.
    /// </summary>
    public bool canRotate => !ContainStation(MonsterStation.OnKnees | MonsterStation.GetUp | MonsterStation.Zhuaji | MonsterStation.QinBao
                                             | MonsterStation.SHard | MonsterStation.BeAssed | MonsterStation.BeExc | MonsterStation.BeBlock);

    /// <summary>
    /// While Angry the monster is turned by the roar's tween, so the path must not steer its
    /// rotation as well.
    /// </summary>
    public bool rotateToPath => canRotate && !ContainStation(MonsterStation.Angry);

    public Vector3 moveTarget => _moveTarget;

    // Below the arrival distance: an agent that stops exactly at its arrival distance may never count as arrived.
    public float stopDistance => 0.05f;

    /// <summary>
    /// Both values lie above stopDistance (0.05), so the monster counts as arrived before the agent
    /// has come to a full stop.
    /// </summary>
    public float targetDistance => ContainStation(MonsterStation.Fight) ? 1.2f : 0.1f;

    public bool autoBraking => !ContainStation(MonsterStation.OnKnees | MonsterStation.Angry | MonsterStation.Zhuaji | MonsterStation.QinBao);

    public NavMeshAgent? navmesh => _navMeshAgent;

    public Matrix4x4 bornPoint => _bornPoint;

    /// <summary>
    /// The flags that hold moveSpeed at 0 whatever the move state says. A new action that should
    /// root the monster needs its flag here.
    /// </summary>
    private const MonsterStation StandStill = MonsterStation.Wait | MonsterStation.Sleeping | MonsterStation.Angry | MonsterStation.OnKnees
                                              | MonsterStation.GetUp | MonsterStation.Zhuaji | MonsterStation.QinBao | MonsterStation.SHard
                                              | MonsterStation.Check | MonsterStation.BeAssed | MonsterStation.BeExc | MonsterStation.BeBlock;

    public float moveSpeed
    {
        get
        {
            // Speed follows from state and is not stored: clearing the last blocking flag lets a
            // monster still marked Walk or Run go on at its table speed. Inactive, idle or without
            // table data it is 0.
            if (!isActive || _moveStation == MoveStation.Idle || ContainStation(StandStill) || _dbData == null)
                return 0f;
            return _moveStation switch
            {
                MoveStation.Walk => _dbData.walkSpeed,
                MoveStation.Run => _dbData.runSpeed,
                _ => 0f,
            };
        }
    }

    // A close kill's cutscene turns the agent off until it ends (for good if it kills): the behaviour tree still
    // ticks meanwhile, and its orders would only reach a disabled agent.
    private bool CanTakeMoves => isActive && !isOnTimeLine;

    public void MoveTo(int type, Action<PathStatus, bool>? callback) => MoveTo(type, _moveTarget, callback);

    /// <summary>Walks (type 0) or runs (type 1) to <paramref name="position"/>, choosing the kind's animation as the path reports.</summary>
    public void MoveTo(int type, Vector3 position, Action<PathStatus, bool>? callback)
    {
        // A refused order changes nothing: the earlier type and callback stay, and the new
        // callback is not called.
        if (!CanTakeMoves)
            return;
        // The mover ignores a move to the point of a move that already ended (a chase ends within its fight's
        // arrival distance): the new asker hears at once that it is there, or its task would wait for good.
        if (moveCtrl.station == Framework.Agent.MoveStation.MoveComplete && Vector3.DistanceSquared(moveCtrl.target, position) < 1e-10f)
        {
            // Runs before MoveTo returns, so a caller must have reset its own state beforehand.
            // The limit applies to the squared distance: 1e-10 means within 0.00001 units.
            callback?.Invoke(PathStatus.PathComplete, true);
            return;
        }

        // Stored before the mover is called, so that a report raised during that call already
        // finds the new type and callback.
        moveType = type;
        moveCallback = callback;
        onMoveReport ??= OnMoveReport;
        moveCtrl.MoveTo(position, onMoveReport);
    }

    private void OnMoveReport(PathStatus status, bool complete)
    {
        if (complete)
        {
            // The idle clip is started first, then the state is set to None. Left at Idle with
            // index 0, the state would make a following IdleWhile with index 0 return without
            // playing or calling back.
            Idle(0);
            SwitchMoveStaion(MoveStation.None, 0);
        }
        else if (status is PathStatus.PathComplete or PathStatus.PathPartial)
        {
            // A partial path is walked too, as far as it leads. A type other than 0 or 1 changes
            // no animation but still reports to the asker.
            if (moveType == 1)
                StartMove(MoveStation.Run, GetMoveRunAnim());
            else if (moveType == 0)
                StartMove(MoveStation.Walk, GetMoveWalkAnim());
        }
        else if (status == PathStatus.PathInvalid)
        {
            GameDebug.LogError(InvalidPathLog);
        }

        // Passes on progress and failure as well as arrival, so the asker must test the second
        // argument before treating the move as done.
        moveCallback?.Invoke(status, complete);
    }

    private void StartMove(MoveStation state, (string name, int style) anim)
    {
        // Reports can repeat during one move; the clip starts only when the switch is accepted, so
        // it is not restarted each time.
        if (SwitchMoveStaion(state, anim.style))
            PlayAnimation(anim.name, 0, AnimationFlag.None);
    }

    // ---- patrol owner ----

    public Vector3 GetPatrolPoint(ref int index)
    {
        var points = editorData?.patrolPoint;
        if (points == null || points.Count == 0)
            return transform.position;
        // Guards against an index kept from a longer list or never set properly; such a value
        // starts the round again at the first point.
        if (index < 0 || index >= points.Count)
            index = 0;
        var point = points[index];
        // Advances the caller's index with wrap-around: with three points, index 2 returns the
        // third point and leaves 0. This also happens when the point object is gone and the
        // monster's own position is returned.
        index = (index + 1) % points.Count;
        return point ? point.position : transform.position;
    }

    public void PatrolTo(Vector3 position, Action callback)
    {
        if (!CanTakeMoves)
            return;
        // Kept apart from moveCallback, since patrol moves report through OnPatrolReport, which
        // has its own ending.
        patrolCallback = callback;
        onPatrolReport ??= OnPatrolReport;
        moveCtrl.MoveTo(position, onPatrolReport);
    }

    private void OnPatrolReport(PathStatus status, bool complete)
    {
        if (!complete)
        {
            var walk = GetMoveWalkAnim();
            if (SwitchMoveStaion(MoveStation.Walk, 0))
                PlayAnimation(walk.name, 0, AnimationFlag.None);
            return;
        }

        // Copied to a local because the field may hold a newer patrol's callback by the time the
        // seven-second idle is over.
        var done = patrolCallback;
        IdleWhile(7f, GetPatrolIdleIndex(), 1, () =>
        {
            // Leaves the Idle state before the callback, so that the idle at the next patrol point
            // is not taken for one already running.
            SwitchMoveStaion(MoveStation.None, 0);
            done?.Invoke();
        });
    }

    // ---- the kinds' animation choices ----

    public virtual (string name, int style) GetMoveWalkAnim() => ("Walk1", 0);

    public virtual (string name, int style) GetMoveRunAnim() => ("Run1", 0);

    /// <summary>
    /// The base value -1 differs from index 0 of the plain idle, so a patrol idle is accepted even
    /// while the plain one is the current state. GetIdleName in the base class gives "Idle1" for
    /// both.
    /// </summary>
    public virtual int GetPatrolIdleIndex() => -1;

    public virtual string GetIdleName(int index) => "Idle1";

    // ---- idles ----

    public string? Idle(int layer) => Idle(0, layer);

    /// <summary>
    /// The clip is played only if the state really switches, but the name is returned either way;
    /// null means the monster is not active.
    /// </summary>
    public string? Idle(int index, int layer)
    {
        if (!isActive)
            return null;
        string name = GetIdleName(index);
        if (SwitchMoveStaion(MoveStation.Idle, index))
            PlayAnimation(name, 0, AnimationFlag.None);
        return name;
    }

    public virtual string? IdleWhile(float time, int index, int layer, Action? callback)
    {
        // An idle with the same index is already the current state: nothing is played, Wait is not
        // added, and the callback is not called. Null tells the caller so.
        if (_moveStation == MoveStation.Idle && _moveStype == index)
            return null;
        SwitchMoveStaion(MoveStation.Idle, index);
        // Wait roots the monster and blocks its skills until the clip's time is up.
        AddStation(MonsterStation.Wait);
        string name = GetIdleName(index);
        // If the clip cannot be played, the handler runs at once, so the callback may come before
        // this method returns.
        WhenEnds(PlayAnimationTime(name, layer, time, AnimationFlag.None), () =>
        {
            if (!isActive)
                return;
            RemoveStation(MonsterStation.Wait);
            callback?.Invoke();
        });
        return name;
    }

    // ---- actions ----

    public void Check(Action callback)
    {
        if (!isActive)
            return;
        // Check stops movement and skills for the three seconds of looking around.
        AddStation(MonsterStation.Check);
        WhenEnds(PlayAnimationTime("Look", 1, 3f, AnimationFlag.None), () =>
        {
            if (!isActive)
                return;
            RemoveStation(MonsterStation.Check);
            callback?.Invoke();
        });
    }

    public virtual void GetUp(string animation, Action? callback)
    {
        // A refused flag means the get-up is not started, and the callback is dropped with it.
        if (!AddStation(MonsterStation.GetUp))
            return;
        WhenEnds(PlayAnimation(animation, 1, AnimationFlag.None), () =>
        {
            if (!isActive)
                return;
            RemoveStation(MonsterStation.GetUp);
            callback?.Invoke();
        });
    }

    /// <summary>Turns to the player and roars; the flag holds until the roar ends.</summary>
    public virtual void Angry(Action? callback)
    {
        if (!AddStation(MonsterStation.Angry))
            return;
        // The idle clip fills layer 1 while the monster waits and turns; the roar itself starts
        // later on the same layer.
        PlayAnimation(GetIdleName(0), 1, AnimationFlag.None);
        // Only one roar may be pending, or two routines would both turn the monster and both call
        // back.
        if (roarRoutine != null)
            StopCoroutine(roarRoutine);
        roarRoutine = StartCoroutine(Roar(callback));
    }

    private IEnumerator Roar(Action? callback)
    {
        // A stagger or block has to finish first. OnFullHard leaves this routine alive, so the
        // roar follows the stagger instead of being lost.
        while (ContainStation(MonsterStation.SHard | MonsterStation.BeBlock))
            yield return null;
        roarRoutine = null;
        // LookAtPoint may call back before it returns, when the monster cannot turn or already
        // stands at the point. It then returns null, so the field ends up null either way.
        lookAtTween = LookAtPoint(playerPosition, () =>
        {
            lookAtTween = null;
            // The sound comes from the eye, or from the monster's own position when it has none.
            Vector3 at = _eye ? _eye.transform.position : transform.position;
            RMonsterCtrl.Instance.TriggerSound(SoundType.Monster, at, 5f, null);
            WhenEnds(PlayAnimation("nuhou", 1, AnimationFlag.None), () =>
            {
                if (!isActive)
                    return;
                RemoveStation(MonsterStation.Angry);
                callback?.Invoke();
            });
        });
    }

    /// <summary>Turns to face <paramref name="point"/> over half a second; none (and no callback) when not active.</summary>
    public Tween? LookAtPoint(Vector3 point, Action callback)
    {
        if (!isActive)
            return null;
        // A monster that may not turn counts as having turned: the callback still runs, so a roar
        // waiting on it goes on.
        if (!canRotate)
        {
            callback?.Invoke();
            return null;
        }

        var t = transform;
        Vector3 dir = point - t.position;
        // Too short a direction cannot be normalised into a useful rotation. The limit is on the
        // squared length, so 1e-8 means closer than 0.0001 units.
        if (dir.LengthSquared() < 1e-8f)
        {
            callback?.Invoke();
            return null;
        }

        // Both ends of the turn are fixed here: the monster faces where the point was at the
        // start, even if the player moves on meanwhile.
        Quaternion from = t.rotation;
        Quaternion to = QuaternionExt.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        var tween = Tweens.Value(0f, 1f, TurnSeconds, k =>
        {
            // The tween can outlive the transform, so it is tested on every step.
            if (t)
                t.rotation = QuaternionExt.Slerp(from, to, k);
        }).SetId(GetDeadKey);
        tween.OnComplete(() => callback?.Invoke());
        return tween;
    }

    /// <summary>A closed door in the way: open it and wait a second.</summary>
    public void OpenDoor(PropsBase? door, Action? callback)
    {
        if (!isActive || !door)
            return;
        // A running skill is broken first, so that it does not compete with the wait at the door.
        skillCtrl.BreakSkill(false);
        door.RunLogical(ResponseID.On, door, true, true, null);
        IdleWhile(1f, 0, 1, callback);
    }

    /// <summary>A full gauge: stagger for the head, body or arm; kneel for five seconds for the legs.</summary>
    public void OnFullHard(PartType partType)
    {
        if (!isActive)
            return;
        // Clears a stagger still in progress, since a leg hit goes on to kneel and must not keep
        // that flag; Stagger adds it again for the other parts.
        RemoveStation(MonsterStation.SHard);
        skillCtrl.BreakSkill(false);
        // The end notice is sent on purpose: actions waiting on layer 1, such as Check or GetUp,
        // then run their handlers and drop their flags. It also makes OnBreakAnamition leave a
        // pending roar alone.
        BreakAnimationLayer(1, true);
        // A part without a case, such as Tumour, gets no stagger or kneel; only the steps above
        // apply.
        switch (partType)
        {
            case PartType.Head:
                Stagger("Stiff2");
                break;
            case PartType.Body:
            case PartType.Arm:
                Stagger("Stiff1");
                break;
            case PartType.Leg:
                AddStation(MonsterStation.OnKnees);
                // The leg chain is kneel for five seconds, get up, then roar. Each link starts in
                // the end handler of the one before, and OnKnees, GetUp and Angry in turn keep the
                // monster rooted.
                WhenEnds(PlayAnimationTime("kneel1", 2, 5f, AnimationFlag.None), () =>
                {
                    if (!isActive)
                        return;
                    RemoveStation(MonsterStation.OnKnees);
                    GetUp("kneel3", () => Angry(null));
                });
                break;
        }
    }

    private void Stagger(string anim)
    {
        AddStation(MonsterStation.SHard);
        // Played on layer 2, above the actions on layer 1, which is told to continue once the
        // stagger ends.
        WhenEnds(PlayAnimation(anim, 2, AnimationFlag.None), () =>
        {
            if (!isActive)
                return;
            RemoveStation(MonsterStation.SHard);
            ContinueAnimationLayer(1);
        });
    }

    // ---- animation ----

    public float animatorSpeed => 1f;

    public AnimationPlay? PlayAnimation(string name, int layer, AnimationFlag flag)
    {
        // An inactive monster gets null without a log, while a clip that cannot be played is
        // logged. WhenEnds treats both as ended at once, which is one reason its handlers test
        // isActive.
        if (!isActive && (flag & AnimationFlag.IgnoreActive) == 0)
            return null;
        var play = animatorCtrl?.Play(name, layer, flag);
        if (play == null)
            GameDebug.LogError(this + ": no animation " + name + " on layer " + layer);
        return play;
    }

    public AnimationPlay? PlayAnimationTime(string name, int layer, float time, AnimationFlag flag)
    {
        var play = PlayAnimation(name, layer, flag);
        // Sets how long the play lasts, so a clip can be held longer or shorter than its own
        // length.
        play?.SetPlayTime(time);
        return play;
    }

    public void PauseAnimationLayer(int layer)
    {
        if (isActive)
            animatorCtrl.PauseLayer(layer);
    }

    public void ContinueAnimationLayer(int layer)
    {
        if (isActive)
            animatorCtrl.ContinueLayer(layer);
    }

    /// <summary>
    /// sendEvent decides whether those waiting through WhenEnds are told of the end. ignoreActive
    /// lets the layer be cleared on a monster that is already inactive.
    /// </summary>
    public void BreakAnimationLayer(int layer, bool sendEvent, bool ignoreActive = false)
    {
        if (isActive || ignoreActive)
            animatorCtrl?.FadeOutLayer(layer, sendEvent, AnimationFlag.NotFadeOut | AnimationFlag.ForceFadeOut);
    }

    protected static void WhenEnds(AnimationPlay? play, Action action) => MonsterWhen.Ends(play, action);

    /// <summary>
    /// Getting up from the knees starts without a blend; other clips blend in over 0.1.
    /// </summary>
    public float GetTranslateTime(string name) => name == "kneel3" ? 0f : 0.1f;

    public float GetLayerFadeTime(int type, string name) => type == 1 && name == "kneel1" ? 0.3f : 0.1f;

    public void OnBreakAnamition(int layer, string name, bool sendEvent)
    {
        // Only a silent break of layer 1, where the roar plays, cancels a roar still waiting or
        // turning. With an end notice the roar carries on.
        if (layer != 1 || sendEvent)
            return;
        if (roarRoutine != null)
            StopCoroutine(roarRoutine);
        roarRoutine = null;
        lookAtTween?.Kill();
        lookAtTween = null;
    }

    public virtual void OnStationMachine(AnimationTranslate translate, int layer, AnimatorStateInfo info, int count)
    {
    }

    public void OnStationMachineUpdate(AnimatorStateInfo info, int layerIndex)
    {
    }

    /// <summary>Whether the state is <paramref name="name"/> (the action layers' copies carry a "@layer" suffix).</summary>
    protected static bool StateIs(AnimatorStateInfo info, int layer, string name) =>
        info.IsName(name) || info.IsName(name + "@" + layer.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // ---- time ----

    public float timeScale => _timeScale + TimeHelper.timeScale;

    public float GetDelatime(bool ignorePause) => ignorePause ? TimeHelper.deltaTimeIgnorePause : TimeHelper.deltaTime;

    public float GetUnscaleDelatime(bool ignorePause) => ignorePause ? TimeHelper.unscaledDeltaTimeIgnorePause : TimeHelper.unscaledDeltaTime;

    public void SetTimescale(float value)
    {
        // The value is an offset added to the global scale, not a factor: with a global scale of
        // 1, setting -0.5 gives listeners 0.5, and 0 means normal speed.
        _timeScale = value;
        onTimeScale?.Invoke(timeScale);
    }

    public Tween SetTimescale(float value, float seconds) =>
        Tweens.To(() => _timeScale, v => _timeScale = v, value, seconds).SetUpdate(true);

    // ---- agent ----

    public T? GetAgentCtrl<T>() where T : class
    {
        for (int i = 0; i < ctrlList.Count; i++)
        {
            // Compares the exact type, so asking for a base class or an interface finds nothing.
            if (ctrlList[i].GetType() == typeof(T))
                return (T)ctrlList[i];
        }

        return null;
    }

    public void LogFormat(string format, object[] args)
    {
    }

    // ---- behaviour owner ----

    public bool isPauseBehavior => false;

    public BehaviorTree? behaviourTree => _behaviorTree;

    /// <summary>
    /// Once the monster has fought, the reset station replaces the born station. The tree and its
    /// arguments both read this, so they always belong together.
    /// </summary>
    private BornStation? CurrentBorn => hasFight ? editorData?.resetStation : editorData?.bornStation;

    /// <summary>
    /// Trees are found by the enum member's name, so the two must match. Without a station the Idle
    /// tree is used, and null comes back if the monster has no such tree.
    /// </summary>
    public AgentBehaviorTree? bornBehavior => GetBehaviorTree((CurrentBorn?.behavior ?? BehaviorType.Idle).ToString());

    public object[]? bornBehaviorArg
    {
        get
        {
            var args = CurrentBorn?.Args;
            // No arguments are given as null, not as an empty array. Otherwise each read builds a
            // new array, boxing value types, so a caller may change its copy.
            if (args == null || args.Count == 0)
                return null;
            var result = new object[args.Count];
            for (int i = 0; i < args.Count; i++)
                result[i] = args[i];
            return result;
        }
    }

    public AgentBehaviorTree? GetBehaviorTree(string name)
    {
        foreach (var t in behaviorTrees)
        {
            if (t != null && t.name == name)
                return t;
        }

        return null;
    }

    public Vector3 progressPos => transform.position;

    // ---- sound owner ----

    public AgentAudio[] allAudio => _agentAudio;

    public AgentAudio? GetAudio(string name)
    {
        foreach (var a in _agentAudio)
        {
            if (a && a.key == name)
                return a;
        }

        return null;
    }

    public virtual float GetAudioVolume(AgentAudio tar) => isActive ? 1f : 0f;

    public bool GetAudioActive(AgentAudio? tar)
    {
        // A volume of exactly 0, as for an inactive monster, turns the point off whatever its key.
        // Kinds that override GetAudioVolume can silence a point this way.
        if (!tar || GetAudioVolume(tar) == 0f)
            return false;
        return tar.key switch
        {
            "Foot" => _moveStation != MoveStation.Idle,
            "Head" => true,
            _ => false,
        };
    }

    /// <summary>A sound of the kind's table on one of the monster's keyed points, filed under an animation layer.</summary>
    protected void PlaySound(string name, string point, int layer, bool loop)
    {
        // An unknown point gives null from GetAudio, which counts as inactive, so the sound is
        // skipped without an error.
        if (audioCtrl == null || !GetAudioActive(GetAudio(point)))
            return;
        if (loop)
            audioCtrl.PlayAnimation(name, point, layer, true);
        else
            audioCtrl.PlayAnimationOneShot(name, point, layer);
    }

    // ---- skill owner ----

    public virtual List<SkillBase> CreatSkill()
    {
        var skills = new List<SkillBase>();
        if (_dbData == null)
            return skills;
        var table = DataInit.GetSqlService<SkillData>();
        foreach (int id in _dbData.GetSkillIDs())
        {
            var row = table?.WhereID(id);
            // A missing row is logged and skipped, so one bad id does not cost the monster its
            // other skills.
            if (row == null)
            {
                GameDebug.LogError("请检查数据库： " + id);
                continue;
            }

            // Maps the row's text to a skill class. A new skill needs its case here; an unknown
            // name is logged and left out.
            SkillBase? skill = row.skillFiled switch
            {
                "ZhuaJi" => new Zhuaji(row, this, 0f),
                "QinBao" => new Qinbao(row, this, 0f),
                "Charge" => new Charge(row, this, 0f),
                _ => null,
            };
            if (skill == null)
                GameDebug.LogError("请检查数据库： " + id);
            else
                skills.Add(skill);
        }

        return skills;
    }

    private const MonsterStation NoSkill = MonsterStation.Wait | MonsterStation.Sleeping | MonsterStation.Angry | MonsterStation.OnKnees
                                           | MonsterStation.GetUp | MonsterStation.SHard | MonsterStation.Check;

    public virtual bool IsSkillValid(SkillBase skill)
    {
        // Cheap refusals come first: the monster must be active, outside a cutscene and free of
        // the blocking flags, and the player must be seen and not hiding.
        if (!isActive || ContainStation(NoSkill) || isOnTimeLine || player.isHiding || !isSeePlayer)
            return false;
        var row = (skill as Skill)?.dbData;
        if (row == null)
            return false;
        // Both distance limits are inclusive. The row holds the full width of the attack cone,
        // hence the half: a maxAttackAngle of 90 accepts a player up to 45 degrees off.
        return _toPlayerDistance >= row.minAttackDistance && _toPlayerDistance <= row.maxAttackDistance
               && _toPlayerAngle <= row.maxAttackAngle * 0.5f;
    }

    public bool CanBreakSkill(string name) => true;
}

/// <summary>Waiting for the end of an animation play.</summary>
public static class MonsterWhen
{
    /// <summary>
    /// Runs <paramref name="action"/> once when the play ends (completed, or broken with its end notice). A play that
    /// never started (a clip the model lacks) counts as ended at once, so nothing waits on it for good.
    /// </summary>
    public static void Ends(AnimationPlay? play, Action action)
    {
        if (play == null)
        {
            // Runs inside the call, so flags the action removes must already be set when Ends is
            // called.
            action();
            return;
        }

        // Declared before it is assigned so that the lambda can name itself when it unsubscribes.
        Action<AnimationPlay>? handler = null;
        handler = p =>
        {
            if (!p.isComplete)
                return;
            // Unsubscribed before the action runs, so a further state change caused by the action
            // cannot run it a second time.
            p.onStationChange -= handler;
            action();
        };
        play.onStationChange += handler;
    }
}
