/*
 * Interactive and scenery props of a level, from taps and fires to hiding places, plus a hidden
 * collectible that is no prop. A touch, hit or trigger becomes a response, which most of the props
 * that react handle twice: OnRunPerformance plays it with motion and sound, OnRunLogical applies
 * the state, often without them. What a prop remembers is its stations, mainly Off and Locked, and
 * many Init overrides call the base first and then start or stop sound to match them. Sounds and
 * most tweens carry the prop's game object as ID, and cleanup relies on that ID to find them.
 */
using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Transform = Nightward.Engine.Transform;

namespace Nightward.Game.Level;

/// <summary>Sounds of the scene props, each owned by its prop so stopping the prop's sounds stops exactly them.</summary>
internal static class PropSound
{
    /// <summary>
    /// The game object set as ID is the handle Stop searches by, so a caller need not keep the
    /// returned AudioPlay unless it wants to stop this one loop alone.
    /// </summary>
    public static AudioPlay Loop(Behaviour owner, string name, float range) =>
        AudioPlay.Play(name, owner.transform).SetLoop(true).Set3D(1).Set3DRange(range).SetID(owner.gameObject, null);

    /// <summary>
    /// Plays at the position the owner has at the time of the call. The ID still lets Stop cut it
    /// short.
    /// </summary>
    public static void Once(Behaviour owner, string name, float blend = 1) =>
        AudioPlay.PlayOneShot(name, owner.transform.position).Set3D(blend).SetID(owner.gameObject, null);

    /// <summary>
    /// Matches by reference to the game object, not the component, so two components on one object
    /// share their sounds: stopping one silences both.
    /// </summary>
    public static void Stop(Behaviour owner)
    {
        GameObject go = owner.gameObject;
        AudioPlay.StopAudio(a => ReferenceEquals(a.ID, go));
    }
}

/// <summary>A sprinkler: a hit runs water for a while, which puts out burning bosses in its radius.</summary>
public class Sprinkler : OnlyInteractive, IHurtObject
{
    public const string Sound = "sashuiqi";

    /// <summary>
    /// Seconds a hit keeps the water running. OnHurt copies the value into the wait, so a change
    /// affects later hits only.
    /// </summary>
    public float lastTime = 3;
    public GameObject water = null!; // filled by the scene loader from the prefab
    /// <summary>
    /// True while the water runs. OnHurt sets it, the end of a wait clears it, and Update douses
    /// only while it is set.
    /// </summary>
    public bool isRead;
    public float radius = 3;
    /// <summary>
    /// Strength handed to each fire boss in reach. Update passes it once per frame without scaling
    /// by time, so a longer run or a higher frame rate applies it more often.
    /// </summary>
    public long hardValue = 10;

    // Each hit starts its own wait; the first to end stops the water.
    private readonly List<float> waits = new();

    public override InterActiveStyle interActiveStyle => InterActiveStyle.None;

    public LayerMaterial material => LayerMaterial.Mental;

    /// <summary>
    /// The damage is not read, so any hit counts the same. The water object and the wait are
    /// handled here, while station and sound follow through the On response.
    /// </summary>
    public bool OnHurt(Damage damage)
    {
        water?.SetActive(true);
        isRead = true;
        OnRunPerformance(ResponseID.On, this, Array.Empty<string>());
        waits.Add(lastTime);
        return true;
    }

    protected override void Update()
    {
        if (waits.Count > 0)
        {
            float dt = TimeHelper.deltaTime;
            bool ended = false;
            // Runs backwards because RemoveAt shifts the later entries down; a forward loop would
            // skip the one after each removal.
            for (int i = waits.Count - 1; i >= 0; i--)
            {
                waits[i] -= dt;
                if (waits[i] <= 0)
                {
                    waits.RemoveAt(i);
                    ended = true;
                }
            }

            if (ended)
            {
                // Drops the waits of later hits so they cannot send Off again. With lastTime 3 and
                // hits at 0 s and 2 s, the water stops at 3 s and the second wait is discarded
                // with about 2 s left.
                waits.Clear();
                water?.SetActive(false);
                isRead = false;
                OnRunPerformance(ResponseID.Off, this, Array.Empty<string>());
            }
        }

        // Comes after the countdown, so the frame that ends the water no longer douses. An
        // inactive prop still counts down but puts nothing out.
        if (isActive && isRead)
        {
            Douse(MonsterCtrl.Instance.FireBosses);
            DouseSecondGeneration(RMonsterCtrl.Instance.currNodeMonster);
        }
    }

    /// <summary>Puts out every burning second-generation fire man within the radius, by his named message.</summary>
    public void DouseSecondGeneration(IReadOnlyList<Monsters.RMonster.Monster> monsters)
    {
        Vector3 me = transform.position;
        for (int i = 0; i < monsters.Count; i++)
        {
            // Men who are not burning or not active are passed over, so the message goes out only
            // while there is a fire to remove.
            if (monsters[i] is not Monsters.RMonster.FireMan { isFire: true } fireMan || !fireMan.isActive)
                continue;
            Vector3 at = fireMan.transform.position;
            // The sprinkler's height is replaced by the target's, so only the ground distance
            // counts. From (0, 4, 0) to (2, 0, 1) that is about 2.24, inside a radius of 3, though
            // the straight line is about 4.58.
            if (Vector3.Distance(new Vector3(me.X, at.Y, me.Z), at) <= radius)
                NamedMessages.Send(fireMan.gameObject, Monsters.RMonster.FireMan.RemoveFireMessage);
        }
    }

    /// <summary>Puts out (or hurts) every fire boss within the radius, measured flat at the boss's height.</summary>
    public void Douse(IEnumerable<IFireBoss> bosses)
    {
        Vector3 me = transform.position;
        foreach (IFireBoss boss in bosses)
        {
            Vector3 at = boss.position;
            if (Vector3.Distance(new Vector3(me.X, at.Y, me.Z), at) <= radius)
                boss.RemoveFireState(hardValue);
        }
    }

    /// <summary>
    /// Changes station and sound only; the water object is switched by OnHurt and Update.
    /// </summary>
    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
        if (logical == ResponseID.Off)
        {
            AddStation(PropsStation.Off);
            PropSound.Stop(this);
        }
        else if (logical == ResponseID.On)
        {
            RemoveStation(PropsStation.Off);
            PropSound.Loop(this, Sound, 10);
        }
    }

    /// <summary>
    /// Sets the same station as the performance but leaves the sound alone.
    /// </summary>
    protected override void OnRunLogical(ResponseID logical, string[] args)
    {
        if (logical == ResponseID.Off)
            AddStation(PropsStation.Off);
        else if (logical == ResponseID.On)
            RemoveStation(PropsStation.Off);
    }

    protected override void OnDestroy()
    {
        // The loop has no end of its own, so it is stopped by ID while the game object can still
        // be read.
        PropSound.Stop(this);
        waits.Clear();
        base.OnDestroy();
    }
}

/// <summary>A tap that stops or starts something through its events; its highlight shows while it is Off.</summary>
public class Valve : OnlyInteractive
{
    public const string Sound = "famen";
    public const float TurnTime = 1f;

    public Transform handle = null!; // filled by the scene loader from the prefab
    /// <summary>
    /// Degrees added to the handle's current local angles, not a final pose: with (0, 0, 90) a
    /// handle at z 10 turns to z 100. For the handle to come back, closeValue has to be the
    /// opposite turn.
    /// </summary>
    public Vector3 openValue;
    public Vector3 closeValue;
    public GameObject? bilili;

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        // A reference already set is kept; otherwise the child is looked up by name. If there is
        // none the field stays null and Highlight does nothing.
        bilili ??= transform.Find("bilili")?.gameObject;
        // Shows the station as it stands before the base Init; an On or Off response arriving
        // later sets the highlight again through Apply.
        Highlight(ContainStation(PropsStation.Off));
        return base.Init(type, row);
    }

    protected override InteractiveResult OnInteractive()
    {
        // The station picks the direction: a tap holding Off gets On, any other gets Off. Apply
        // then flips the station, so the next touch goes the other way.
        OnRunPerformance(ContainStation(PropsStation.Off) ? ResponseID.On : ResponseID.Off, this, Array.Empty<string>());
        return InteractiveResult.success;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Apply(logical, true);

    protected override void OnRunLogical(ResponseID logical, string[] args) => Apply(logical, false);

    /// <summary>
    /// Shared by both kinds of response. Station and highlight change either way; animated decides
    /// only whether the handle turns, which also brings the sound.
    /// </summary>
    private void Apply(ResponseID logical, bool animated)
    {
        switch (logical)
        {
            case ResponseID.Off:
                AddStation(PropsStation.Off);
                Highlight(true);
                if (animated)
                    Turn(closeValue);
                break;
            case ResponseID.On:
                RemoveStation(PropsStation.Off);
                Highlight(false);
                if (animated)
                    Turn(openValue);
                break;
            // Reset means closed: it runs the Off case, highlight included, and then gives back
            // the interactions already used.
            case ResponseID.Reset:
                Apply(ResponseID.Off, animated);
                interactiveCount = 0;
                break;
        }
    }

    public void Open() => Turn(openValue);

    public void Close() => Turn(closeValue);

    private void Turn(Vector3 by)
    {
        if (handle != null)
        {
            // A turn still running ends first, so each turn adds to where the last one stops.
            Tweens.Kill(gameObject, true);
            // Read after the kill above has completed the earlier turn; reading it sooner would
            // take a half-turned angle as the start and the error would stay.
            Vector3 to = handle.localEulerAngles + by;
            handle.DOLocalRotate(to, TurnTime).SetEase(Ease.InQuad).SetId(gameObject);
        }

        // Outside the null check, so a tap without a handle is still heard.
        AudioPlay.Play(Sound, transform).Set3D(1).SetID(gameObject, null);
    }

    private void Highlight(bool on) => bilili?.SetActive(on);

    protected override void OnDestroy()
    {
        // Unlike in Turn, completion is not asked for: the handle needs no final angle when its
        // object is going away.
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }
}

/// <summary>A steam pipe that hurts or blocks until it is turned off.</summary>
public class Steam : PropsBase
{
    public const string Sound = "steam";

    // Filled by the scene loader from the prefab.
    public GameObject colider = null!;
    public GameObject steam = null!;
    public GameObject? offSteam;
    private AudioPlay? play;

    // Its own first frame: no born-hide.
    protected override void Start()
    {
    }

    /// <summary>
    /// The tip stays hidden while steam flows, and appears only once the pipe holds Off.
    /// </summary>
    public override bool isShowTips => base.isShowTips && ContainStation(PropsStation.Off);

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        // Read after the base Init has succeeded. A pipe that is not Off starts hissing here, and
        // the loop is kept in play so that Off can stop it.
        if (!ContainStation(PropsStation.Off))
            play = PropSound.Loop(this, Sound, 10);
        return true;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Apply(logical, true, sender, args);

    protected override void OnRunLogical(ResponseID logical, string[] args) => Apply(logical, false, null, args);

    /// <summary>
    /// The sender and args matter only to Reset, which passes them on to the response it runs; On
    /// and Off ignore them.
    /// </summary>
    private void Apply(ResponseID logical, bool animated, IEventCallback? sender, string[] args)
    {
        switch (logical)
        {
            case ResponseID.Off:
                colider?.SetActive(false);
                steam?.SetActive(false);
                AddStation(PropsStation.Off);
                // Stops the one loop held in play. Clearing the field makes a second Off harmless,
                // since there is nothing left to stop.
                play?.Stop(false);
                play = null;
                if (animated)
                    offSteam?.SetActive(true);
                break;
            case ResponseID.On:
                colider?.SetActive(true);
                steam?.SetActive(true);
                RemoveStation(PropsStation.Off);
                // A state-only On stays silent because Init starts the loop for a flowing pipe.
                // Starting it in both places could leave two loops with only one of them held in
                // play.
                if (animated)
                    play = PropSound.Loop(this, Sound, 10);
                break;
            case ResponseID.Reset:
                // Goes through RunLogical instead of straight to Apply, with the sender passed
                // only when animated. The count is cleared afterwards, so the reset pipe starts
                // from zero uses.
                RunLogical(ResponseID.On, animated ? sender : null, animated, true, args?.ToList());
                interactiveCount = 0;
                break;
        }
    }
}

/// <summary>A fire: burning shows its flames and blocks; Off puts it out.</summary>
public class Fire : PropsBase
{
    public const string Sound = "huo";

    public GameObject? colider;
    public GameObject onfire = null!; // filled by the scene loader from the prefab
    public GameObject? stopfire;

    /// <summary>
    /// Written only by Set, so it changes together with the flames, the collider and the sound.
    /// </summary>
    public bool burning { get; private set; }

    public override bool isShowTips => base.isShowTips && ContainStation(PropsStation.Off);

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        // Init only ever puts the fire out; lighting it is left to an On response.
        if (ContainStation(PropsStation.Off))
            Set(false);
        return true;
    }

    /// <summary>
    /// Switches flames, blocking collider and sound together, with stopfire as their opposite. It
    /// does not touch the station, so a caller that wants the state remembered must change that
    /// too, as Apply does.
    /// </summary>
    public void Set(bool burn)
    {
        burning = burn;
        onfire?.SetActive(burn);
        stopfire?.SetActive(!burn);
        colider?.SetActive(burn);
        if (burn)
            PropSound.Loop(this, Sound, 10);
        else
            PropSound.Stop(this);
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Apply(logical);

    /// <summary>
    /// Takes the same path as the performance, so a state-only On starts the loop as well.
    /// </summary>
    protected override void OnRunLogical(ResponseID logical, string[] args) => Apply(logical);

    private void Apply(ResponseID logical)
    {
        switch (logical)
        {
            case ResponseID.On:
                Set(true);
                RemoveStation(PropsStation.Off);
                break;
            case ResponseID.Off:
                Set(false);
                AddStation(PropsStation.Off);
                break;
            case ResponseID.Reset:
                SwitchStation(PropsStation.Off);
                Set(false);
                break;
        }
    }
}

/// <summary>A wall section that slides away.</summary>
public class Wall : PropsBase, IHurtObject
{
    public const string Sound = "zoulangyidong";

    /// <summary>
    /// Despite its name this is the final local position, not an offset: a wall at (2, 0, 0) with
    /// (0, 0, 3) here ends at (0, 0, 3), not at (2, 0, 3).
    /// </summary>
    public Vector3 moveDir;

    public LayerMaterial material => LayerMaterial.Stone;

    public bool OnHurt(Damage damage) => true;

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
        if (logical != ResponseID.On)
            return;
        // Slides to the target in half a second. OnRunLogical sets the same position at once, so
        // both routes end in the same place and a repeated On moves the wall no further.
        transform.DOLocalMove(moveDir, 0.5f).SetId(gameObject);
        PropSound.Once(this, Sound, 0.5f);
    }

    protected override void OnRunLogical(ResponseID logical, string[] args)
    {
        if (logical == ResponseID.On)
            transform.localPosition = moveDir;
    }
}

/// <summary>A lock the fitting item reaches into; opening it uses its target.</summary>
public class Toilet : OpenBagMatch
{
    public PropsBase target = null!; // filled by the scene loader from the prefab

    /// <summary>
    /// Usable only while Locked, so an opened lock no longer offers itself.
    /// </summary>
    public override bool canInteractive => ContainStation(PropsStation.Locked) && base.canInteractive;

    /// <summary>
    /// Looks for a fitting item first and opens the bag either way, in mode "1" with the item and a
    /// callback, or in mode "2" without. Success after a match means only that the bag was opened;
    /// the lock changes when the callback runs.
    /// </summary>
    public override InteractiveResult OpenBag()
    {
        if (!ContainStation(PropsStation.Locked))
            return InteractiveResult.success;
        PropEntity? key = BagPackCtrl.Instance.CanMatchFromBag(this);
        if (key == null)
        {
            UIController.Instance.Open(BagWindow, UITweenType.Fade, "2");
            return InteractiveResult.fail;
        }

        Action<PropEntity> onUse = chosen =>
        {
            // Compared by reference, so only the very entity found above opens the lock; choosing
            // another one, even of the same kind, does nothing.
            if (!ReferenceEquals(chosen, key))
                return;
            RunLogical(ResponseID.On, this, true, true, null);
            // The target's use opens the item view on itself; opening it again would show it empty and lose the item.
            if (target == null)
                UIController.Instance.Open(PickupKeys.ItemView, UITweenType.None, OpenFlag.Insertion);
        };
        UIController.Instance.Open(BagWindow, UITweenType.Fade, "1", key, onUse);
        return InteractiveResult.success;
    }

    /// <summary>
    /// The base response runs before the target is used. Only the performance uses the target,
    /// since OnRunLogical is not overridden here, so applying the state alone does not trigger it
    /// again.
    /// </summary>
    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
        base.OnRunPerformance(logical, sender, args);
        if (logical == ResponseID.On && target != null)
            target.Interactive();
    }
}

/// <summary>A wash basin with a missing tap handle.</summary>
public class WashBasin : OpenBagMatch
{
    public const string Sound = "shuilongtou";

    // Filled by the scene loader from the prefab.
    public GameObject handle = null!;
    public GameObject blood = null!;
    public GameObject blood2 = null!;
    public Transform[] downBlood = Array.Empty<Transform>();

    public override bool canInteractive => base.canInteractive && ContainStation(PropsStation.Locked);

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        if (ContainStation(PropsStation.Off))
            PropSound.Loop(this, Sound, 5);
        return true;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
        base.OnRunPerformance(logical, sender, args);
        if (logical != ResponseID.On)
            return;
        Fixed();
        blood2?.SetActive(true);
        if (downBlood == null || downBlood.Length == 0)
            return;
        foreach (Transform t in downBlood)
        {
            // Only the height changes: a piece at (1, 0.3, 2) sinks to (1, -0.08, 2) in one
            // second. Each finished move hides blood, and hiding it again has no further effect.
            Vector3 p = t.localPosition;
            t.DOLocalMove(new Vector3(p.X, -0.08f, p.Z), 1f).SetId(gameObject).OnComplete(() => blood?.SetActive(false));
        }
    }

    protected override void OnRunLogical(ResponseID logical, string[] args)
    {
        base.OnRunLogical(logical, args);
        if (logical != ResponseID.On)
            return;
        Fixed();
        // There is no sinking to wait for without animation, so the blood goes at once.
        blood?.SetActive(false);
    }

    /// <summary>
    /// The part of the repair common to both routes: the handle appears, Off is recorded and the
    /// running sound ends.
    /// </summary>
    private void Fixed()
    {
        handle?.SetActive(true);
        AddStation(PropsStation.Off);
        PropSound.Stop(this);
    }
}

/// <summary>A live wire, locked until insulated.</summary>
public class BareWire : OpenBagMatch
{
    public const string Sound = "dianhu";

    public GameObject? elecEffect;

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        // A wire still Locked is live, so its sound starts here; the state-only Lock in Apply
        // makes none.
        if (ContainStation(PropsStation.Locked))
            PropSound.Loop(this, Sound, 10);
        return true;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Apply(logical, true);

    protected override void OnRunLogical(ResponseID logical, string[] args) => Apply(logical, false);

    /// <summary>
    /// Neither override calls its base, so the stations must be changed here. Lock sets both Off
    /// and Locked, On clears both, and other responses do nothing.
    /// </summary>
    private void Apply(ResponseID logical, bool animated)
    {
        if (logical == ResponseID.Lock)
        {
            gameObject.SetActive(true);
            elecEffect?.SetActive(true);
            AddStation(PropsStation.Off);
            AddStation(PropsStation.Locked);
            if (animated)
                PropSound.Loop(this, Sound, 5);
        }
        else if (logical == ResponseID.On)
        {
            // Insulating hides the whole object, which is why the Lock case has to activate it
            // again before showing the effect.
            gameObject.SetActive(false);
            elecEffect?.SetActive(false);
            if (animated)
            {
                RemoveStation(PropsStation.Locked);
                RemoveStation(PropsStation.Off);
            }
            else
            {
                RemoveStation(PropsStation.Off);
                RemoveStation(PropsStation.Locked);
            }

            // Runs with or without animation, because the loop may have been started by Init as
            // well as by an animated Lock.
            PropSound.Stop(this);
        }
    }

    protected override void OnDestroy()
    {
        PropSound.Stop(this);
        base.OnDestroy();
    }
}

/// <summary>A music box missing its doll: once fitted it plays and the doll spins.</summary>
public class BrokenMusicBox : OpenBagMatch
{
    public const string Sound = "yinyuehe";
    /// <summary>
    /// Local position the stam ends at, reached by a one-second move or set directly, so both
    /// routes agree.
    /// </summary>
    public static readonly Vector3 StamOpen = new(0, 0.0819f, 0);

    // Filled by the scene loader from the prefab.
    public GameObject doll = null!;
    public Transform stam = null!;

    public override bool canInteractive => base.canInteractive && ContainStation(PropsStation.Locked);

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        // The reverse of a live wire: the box sounds when it is not Locked, that is, once the doll
        // is fitted.
        if (!ContainStation(PropsStation.Locked))
            PropSound.Loop(this, Sound, 5);
        return true;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Apply(logical, true);

    protected override void OnRunLogical(ResponseID logical, string[] args) => Apply(logical, false);

    private void Apply(ResponseID logical, bool animated)
    {
        // Without a response that locks it the box could never be used: its start state Lock sets Locked.
        if (logical == ResponseID.Lock)
            AddStation(PropsStation.Locked);
        if (logical != ResponseID.On)
            return;
        if (doll != null)
        {
            doll.SetActive(true);
            // Repeats without end (-1) at an even pace, also after a state-only On, so a box
            // restored as fitted has its doll turning. The ID is what lets OnDestroy end it.
            doll.transform.DOLocalRotate(new Vector3(0, 360, 0), 3f).SetEase(Ease.Linear).SetLoops(-1).SetId(gameObject);
        }

        RemoveStation(PropsStation.Locked);
        if (stam != null)
        {
            if (animated)
                stam.DOLocalMove(StamOpen, 1f).SetId(gameObject);
            else
                stam.localPosition = StamOpen;
        }

        // The state-only route leaves the sound to Init, which starts it for an unlocked box.
        if (animated)
            PropSound.Loop(this, Sound, 5);
    }

    protected override void OnDestroy()
    {
        // The doll's endless tween would otherwise go on driving a transform that no longer
        // exists.
        Tweens.Kill(gameObject);
        PropSound.Stop(this);
        base.OnDestroy();
    }
}

/// <summary>A switch: a touch flips it between On and Off. (Named apart from the UI toolkit's button, which content resolves by short name.)</summary>
public class PropsButton : OnlyInteractive
{
    protected override InteractiveResult OnInteractive()
    {
        // The station decides the direction, Off leading to On and anything else to Off. The
        // request goes through RunLogical, not straight to this class's own handlers.
        RunLogical(ContainStation(PropsStation.Off) ? ResponseID.On : ResponseID.Off, this, true, true, null);
        return InteractiveResult.success;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => FollowOnOff(logical);

    protected override void OnRunLogical(ResponseID logical, string[] args) => FollowOnOff(logical);
}

/// <summary>A volume that advances the story when the player walks in.</summary>
public class NormalTrigger : PropsBase
{
    /// <summary>
    /// A collider must be on this layer to start the music; to interact it must carry the Player
    /// tag as well.
    /// </summary>
    public const int PlayerLayer = 14;

    /// <summary>
    /// Music name played on entry; empty leaves the current music alone.
    /// </summary>
    public string audio = "";

    /// <summary>Sets the background music; the audio service answers it.</summary>
    public static Action<string> PlayMusic
    {
        // The callback lives in the object GameSession supplies, not in a static field. Setting
        // null stores an empty action, so callers can invoke it without a check.
        get => GameSession.Of<MusicSeam>().play;
        set => GameSession.Of<MusicSeam>().play = value ?? (_ => { });
    }

    private sealed class MusicSeam
    {
        /// <summary>
        /// Until another callback is set, the name is played as an ordinary sound.
        /// </summary>
        public Action<string> play = name => AudioPlay.Play(name);
    }

    private void OnTriggerEnter(Collider other) => TriggerInteractive(other);

    public void TriggerInteractive(Collider other)
    {
        if (!isActive || other == null || other.gameObject.layer != PlayerLayer)
            return;
        // Comes before the interaction count is checked, so entering again can start the music
        // even when no interactions are left, as long as the trigger is active.
        if (!string.IsNullOrEmpty(audio))
            PlayMusic(audio);
        if (!hasEnoughInteractiveCount || !other.CompareTag("Player"))
            return;
        Interactive();
        // Asked again because the interaction above may have used up the last one; the trigger
        // then retires at once instead of waiting for another entry.
        if (!hasEnoughInteractiveCount)
            DestroyThis();
    }

    /// <summary>
    /// Retires through a Hide response instead of destroying the object.
    /// </summary>
    public override void DestroyThis() => RunLogical(ResponseID.Hide, this, true, true, null);

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => ResetIfAsked(logical, sender, true);

    protected override void OnRunLogical(ResponseID logical, string[] args) => ResetIfAsked(logical, null, false);

    private void ResetIfAsked(ResponseID logical, IEventCallback? sender, bool animated)
    {
        if (logical != ResponseID.Reset)
            return;
        InitLogicModel? first = editorData?.initLogicModel;
        // Runs the configured first response again to return to the starting state. A first
        // response that is itself Reset is skipped, as it would call back into this method without
        // end.
        if (first != null && first.responseID != ResponseID.Reset)
            RunLogical(first.responseID, sender, animated, true, first.args?.ToList());
        // Cleared last, so anything the repeated response did to the count is dropped.
        interactiveCount = 0;
    }
}

/// <summary>A hiding place: the player steps in when allowed to hide.</summary>
public class HideProps : OnlyInteractive
{
    // Filled by the scene loader from the prefab.
    public Transform hidePoint = null!;
    public Transform outPoint = null!;
    /// <summary>
    /// Switched on when the player steps in and off again by Exit; a hiding place without one works
    /// the same.
    /// </summary>
    public NavMeshObstacle? obstacle;

    public override InterActiveStyle interActiveStyle => InterActiveStyle.HideDoor;

    /// <summary>
    /// The pattern rules out a null reference, and the bare p then asks the engine object's own
    /// truth test before CanHide is read.
    /// </summary>
    public override bool canInteractive => PlayerCtrl.Instance.player is { } p && p && p.CanHide;

    protected override InteractiveResult OnInteractive()
    {
        Player? player = PlayerCtrl.Instance.player;
        if (player)
            player.EnterHideProps(this);
        obstacle?.gameObject.SetActive(true);
        return InteractiveResult.success;
    }

    /// <summary>The player left the hiding place.</summary>
    public void Exit() => obstacle?.gameObject.SetActive(false);
}

public class HidingCabinet : HideProps
{
}

/// <summary>A roadblock: only shows, hides and goes away as any prop does.</summary>
public class Roadblocks : PropsBase
{
}

/// <summary>A floating text: once shown it may stay, or fade away after a while of real time.</summary>
public class _3dText : PropsBase
{
    /// <summary>
    /// Seconds before the fade begins; exactly -1 means the text stays. With 5 here and a fadeTime
    /// of 1, the text is gone 6 s after it was shown.
    /// </summary>
    public float cuizaiTime = -1;
    public float fadeTime = 1;
    public Text? text;

    /// <summary>
    /// Starts hidden. Being activated later runs OnEnable, which begins the countdown.
    /// </summary>
    protected override void Start() => gameObject.SetActive(false);

    protected override void OnEnable()
    {
        if (cuizaiTime == -1)
            return;
        // Clears a delay or fade left from an earlier showing, which could otherwise hide the text
        // before its new time is up.
        Tweens.Kill(gameObject);
        Tweens.Delay(cuizaiTime, () =>
        {
            // Checked when the delay ends, not when it is set; with no text to fade, the object is
            // simply hidden.
            if (text == null)
            {
                gameObject.SetActive(false);
                return;
            }

            text.DOFade(0, fadeTime).SetUpdate(true).SetId(gameObject).OnComplete(() => gameObject.SetActive(false));
        }).SetUpdate(true).SetId(gameObject);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }
}

/// <summary>A hidden collectible: a hit finds it for good on this device.</summary>
public class Eggs : Behaviour, IHurtObject
{
    public const string Sound = "caidan";

    /// <summary>
    /// Must differ between eggs, because the saved key is built from it: two eggs with the same
    /// number would count as one.
    /// </summary>
    public int id;
    public MissionDifficulte difficulte = MissionDifficulte.Easy | MissionDifficulte.Normal | MissionDifficulte.Hard;
    public Transform? eff;

    /// <summary>
    /// Id 7 gives "Eggs_7". The invariant culture keeps the key the same whatever language the
    /// device uses.
    /// </summary>
    public string localUid => "Eggs_" + id.ToString(CultureInfo.InvariantCulture);

    public LayerMaterial material => LayerMaterial.Eggs;

    protected override void Awake()
    {
        // Both values are bit masks, and one shared bit is enough to keep the egg. A currModle of
        // 0 shares none, so the egg is removed then too.
        bool wrongDifficulty = ((int)difficulte & Mission.currModle) == 0;
        if (wrongDifficulty || Preferences.HasKey(localUid) || BattleController.Instance.playMode == PlayMode.Speed)
            EngineObject.Destroy(gameObject);
    }

    /// <summary>The caption an egg's collection shows: a tester shot one, saw it gone, and could not tell whether it counted.</summary>
    public const int FoundText = 20806;

    public bool OnHurt(Damage damage)
    {
        // Hidden, not destroyed, so the egg can still be handed to the achievement and its
        // position read below.
        gameObject.SetActive(false);
        LocalFileMgr.SetInt(localUid, 1);
        Nightward.Game.Screens.CaptionLine.ShowNow(FoundText);
        Nightward.Game.Meta.Achievement.TryAchieve(typeof(Nightward.Game.Meta.Achieve.CompleteEggs), 1, new object[] { this });
        // Taken now and captured by the delayed call, so the sound half a second later does not
        // depend on the egg or its effect still existing.
        Vector3 at = eff != null ? eff.position : transform.position;
        Tweens.Delay(0.5f, () => AudioPlay.PlayOneShot(Sound, at)).SetId(this);
        return true;
    }
}
