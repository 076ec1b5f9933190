using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

/// <summary>
/// The start prop of the speed run: the run clock starts only when the player confirms here, and the prop is used
/// only then. Its look point's press comes here instead of to the prop. A story battle has no run clock, so there the
/// start prop is put away with its look.
/// </summary>
public class StartClock : Behaviour
{
    public const int TitleText = 714;
    public const int BodyText = 3237;
    public const int StartText = 2512;
    public const int CancelText = 712;

    public LookPoint lookPoint = null!; // filled by the scene loader from the prefab

    /// <summary>Runs the prop's own interaction once confirmed; by default the prop this component sits on.</summary>
    public Action? runProp;

    public bool confirmed { get; private set; }

    protected override void Start()
    {
        if (BattleController.Instance.playMode != PlayMode.Speed)
        {
            gameObject.SetActive(false);
            Destroy(this);
            return;
        }

        runProp ??= () => GetComponent<PropsBase>()?.Interactive();
        if (lookPoint != null)
        {
            lookPoint.interactiveProps = false;
            lookPoint.OnInteractiveLookPoint += OnLookPoint;
        }
    }

    protected override void OnDestroy()
    {
        if (lookPoint != null)
            lookPoint.OnInteractiveLookPoint -= OnLookPoint;
    }

    private void OnLookPoint(bool _) => OnInteractive();

    public void OnInteractive()
    {
        if (confirmed)
            return;
        // The battle's popup: it holds the battle, so the captured mouse is let go to answer it.
        Nightward.Game.Screens.C2UICommpont.CommonPopup(Language.GetContent(TitleText), Language.GetContent(BodyText), new[]
        {
            new PupupOption(Confirm, Language.GetContent(StartText)),
            new PupupOption(Nightward.Game.Screens.C2UICommpont.CloseCommonPopup, Language.GetContent(CancelText)),
        });
    }

    private void Confirm()
    {
        confirmed = true;
        if (lookPoint != null)
            lookPoint.interactiveProps = true;
        runProp?.Invoke();
        Nightward.Game.Screens.C2UICommpont.CloseCommonPopup();
        BattleController.Instance.ctrlProcedure?.battleClock?.StartTick();
        if (lookPoint != null)
            lookPoint.OnInteractiveLookPoint -= OnLookPoint;
        Log.Info("speed run: the run clock started at the start prop");
    }
}

/// <summary>A pulse on a float property of a prop's material that draws the eye while the prop is usable and seen.</summary>
public class BilingBiling : Behaviour
{
    public Renderer? render;
    public float minValue;
    public float maxValue;
    public float biliTime = 1f;
    public string? field;
    public bool inCamera;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool isActive = true;
    public bool includeInteractive;
    public bool isProps = true;

    private PropsBase? _props;

    /// <summary>Whether the prop can be used now; the props framework answers.</summary>
    public static Func<PropsBase, bool> CanInteract { get => Session.CanInteract; set => Session.CanInteract = value; }

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<PropsBase, bool> CanInteract = p => p.canInteractive;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public PropsBase? props => _props ??= GetComponentInParent<PropsBase>();

    protected override void Update() => Pulse(Time.time);

    /// <summary>Sets the property for game time <paramref name="time"/> when the pulse runs; else it keeps its value.</summary>
    public void Pulse(float time)
    {
        bool shown = isProps ? props != null && isActive && inCamera && props.isActiveAndEnabled : isActive && inCamera;
        bool usable = !isProps || !includeInteractive || (props != null && CanInteract(props) && !StepsDone(props));
        // A spent prop (the toilet once its key is out) would keep the glow it had at its last pulse and still
        // call the player: its glow goes out while it cannot be used.
        if (isProps && includeInteractive && render != null && render.enabled != usable)
            render.enabled = usable;
        if (!shown || !usable || render == null || string.IsNullOrEmpty(field) || biliTime <= 0f)
            return;
        float t = time % biliTime;
        render.material.SetFloat(field, minValue + curve.Evaluate(t / biliTime) * (maxValue - minValue));
    }

    // The valve and the power switch can be turned again once their step is done, and their glow called testers
    // back to them: a prop whose every step of the mission is done no longer glows. One without a step keeps its.
    private static bool StepsDone(PropsBase prop)
    {
        List<Progress>? steps = ProgressCtrl.Instance.progressData?.progress;
        if (steps == null)
            return false;
        bool any = false;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].progressId != prop.key)
                continue;
            if (!steps[i].isComplete)
                return false;
            any = true;
        }
        return any;
    }

    public void Reset()
    {
        if (render != null && !string.IsNullOrEmpty(field))
            render.material.SetFloat(field, 0f);
    }

    protected override void OnBecameVisible() => inCamera = true;

    protected override void OnBecameInvisible() => inCamera = false;

    public void EditorInit() => render = GetComponent<Renderer>();
}

/// <summary>An ambient sound of the level that follows the music volume and mute settings.</summary>
public class RainMusic : Behaviour
{
    public AudioSource? audioSource;

    protected override void Start()
    {
        if (audioSource != null)
        {
            audioSource.volume = AudioPlay.MusicVolume;
            audioSource.mute = AudioPlay.Mute;
            // The level's loop starts with the level; a source's own play-on-awake comes before it is live.
            if (audioSource.loop && audioSource.clip != null && !audioSource.isPlaying)
                audioSource.Play();
        }

        AudioPlay.onMusicVolumeChanged += OnVolume;
        AudioPlay.onMuteChanged += OnMute;
    }

    private void OnVolume(float v)
    {
        if (audioSource != null)
            audioSource.volume = v;
    }

    private void OnMute(bool m)
    {
        if (audioSource != null)
            audioSource.mute = m;
    }

    protected override void OnDestroy()
    {
        AudioPlay.onMusicVolumeChanged -= OnVolume;
        AudioPlay.onMuteChanged -= OnMute;
    }
}

/// <summary>
/// The words for a room's warning sound, shown as the player first comes within its hearing. Shown again only
/// once the player has walked <see cref="Rearm"/> metres beyond that and comes back. A sound that is a monster's
/// (<see cref="monster"/>, its uid) falls silent, words and sound, while that monster is dead: steps on the stairs
/// went on after the thing on them lay still, and a tester took them for another one.
/// </summary>
public class SoundCaption : Behaviour
{
    public const float Rearm = 4f;

    public int text;
    public float range = 10f;

    /// <summary>The uid of the monster the sound is of; 0 for a room's own sound.</summary>
    public int monster;

    private bool heard;
    private string? monsterText;
    private AudioSource? source;
    private bool stopped;

    protected override void Update()
    {
        if (monster != 0 && Silenced())
            return;
        var player = Nightward.Game.Players.PlayerCtrl.Instance.player;
        if (text == 0 || !player)
            return;
        float distance = System.Numerics.Vector3.Distance(player.transform.position, transform.position);
        // Not heard until the words are on screen: a player who starts within range sees them once the HUD is up.
        if (distance <= range && !heard)
            heard = Nightward.Game.Screens.CaptionLine.Show(text);
        else
            heard = heard && distance <= range + Rearm;
    }

    // Stops the sound while its monster is dead, and starts it again if the monster is made again (a revival).
    private bool Silenced()
    {
        source ??= GetComponent<AudioSource>();
        bool dead = MonsterDead(monster, monsterText ??= monster.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (source != null && dead != stopped)
        {
            if (dead && source.isPlaying)
                source.Stop();
            else if (!dead)
                source.Play();
            stopped = dead;
        }
        return dead;
    }

    // Whether the monster of either generation is dead, or died before the save being played.
    private static bool MonsterDead(int uid, string uidText)
    {
        var first = Monsters.MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < first.Count; i++)
        {
            if (first[i].key == uid)
                return first[i].isDead;
        }
        var second = Monsters.RMonsterCtrl.Instance.currNodeMonster;
        for (int i = 0; i < second.Count; i++)
        {
            if (second[i].key == uid)
                return second[i].isDead;
        }
        return Monsters.MonsterCtrl.Instance.deathAI?.Contains(uidText) == true;
    }
}

/// <summary>
/// The mark on the sprinkler whose water puts a burning fire man out: its glow pulses only while a fire man of the
/// node burns, and the first time a burning one comes into the player's view the caption line says what bullets and
/// water do to him. Newcomers emptied magazines into the flames, unaware that they pass through.
/// </summary>
public class BurningMark : Behaviour
{
    public int text;

    /// <summary>Said once, the first time the fire is out on a fire man the player was told of.</summary>
    public int dousedText;

    /// <summary>Said once, when a doused fire man the player was told of first sinks to his knees.</summary>
    public int kneelText;

    /// <summary>Said once, the first time a walking fire man (whom nothing hurts, from Hard on) comes into view.</summary>
    public int walkerText;

    /// <summary>Said once, when the last fire man of the node the player was told of is dead: an execution showed nothing after it.</summary>
    public int downText;

    private BilingBiling? glow;
    private bool told, toldDoused, toldKneel, toldDown, toldWalker, wasBurning, wasAlive;

    /// <summary>Whether a fire man of the current node burns (either generation's).</summary>
    public static bool AFireManBurns()
    {
        var monsters = Monsters.MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            if (monsters[i] is Monsters.FireMan2 { isFire: true, isDead: false })
                return true;
        }
        var second = Monsters.RMonsterCtrl.Instance.currNodeMonster;
        for (int i = 0; i < second.Count; i++)
        {
            if (second[i] is Monsters.RMonster.FireMan { isFire: true, isActive: true })
                return true;
        }
        return false;
    }

    protected override void Update()
    {
        bool seen = false;
        var monsters = Monsters.MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < monsters.Count && !told; i++)
        {
            if (monsters[i] is Monsters.FireMan2 { isFire: true, isDead: false } fireMan)
                seen |= InView(fireMan);
        }
        bool burning = AFireManBurns();

        glow ??= GetComponent<BilingBiling>();
        if (glow != null && glow.isActive != burning)
        {
            glow.isActive = burning;
            // Out: the glow fades rather than freezing where the pulse stood.
            if (!burning)
                glow.Reset();
        }
        if (seen && text != 0)
            told = Nightward.Game.Screens.CaptionLine.ShowNow(text);
        // Doused, he stood in the doorway and newcomers could not tell whether their shots told, nor that on his
        // knees he could be finished: the line says so as the fire goes out.
        bool alive = AFireManLives();
        if (wasBurning && !burning && told && !toldDoused && dousedText != 0 && alive)
            toldDoused = Nightward.Game.Screens.CaptionLine.ShowNow(dousedText);
        // He knelt a few steps inside the dark room, and testers in the corridor, told to finish him, looked for him
        // outside and never came near enough for the execute button.
        if (told && !toldKneel && kneelText != 0 && AFireManKneels())
            toldKneel = Nightward.Game.Screens.CaptionLine.Show(kneelText);
        if (wasAlive && !alive && told && !toldDown && downText != 0)
            toldDown = Nightward.Game.Screens.CaptionLine.ShowNow(downText);
        // Hard's second fire man walks his round unhurt: testers emptied magazines into him and died to him four times,
        // and the line called the burning man down while he walked on.
        for (int i = 0; i < monsters.Count && walkerText != 0 && !toldWalker; i++)
        {
            if (monsters[i] is Monsters.FireMan1 { isDead: false } walker && InView(walker))
                toldWalker = Nightward.Game.Screens.CaptionLine.ShowNow(walkerText);
        }
        wasBurning = burning;
        wasAlive = alive;
    }

    /// <summary>Whether a fire man of the current node is on his knees.</summary>
    public static bool AFireManKneels()
    {
        var monsters = Monsters.MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            if (monsters[i] is Monsters.FireMan2 { isDead: false } fireMan && fireMan.StationCtrl != null
                && fireMan.StationCtrl.ContainStation(Monsters.AIStation.Onknees))
                return true;
        }
        return false;
    }

    /// <summary>Whether a fire man of the current node lives (either generation's), burning or not.</summary>
    public static bool AFireManLives()
    {
        var monsters = Monsters.MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            if (monsters[i] is Monsters.FireMan2 { isDead: false })
                return true;
        }
        var second = Monsters.RMonsterCtrl.Instance.currNodeMonster;
        for (int i = 0; i < second.Count; i++)
        {
            if (second[i] is Monsters.RMonster.FireMan { isActive: true })
                return true;
        }
        return false;
    }

    // Come into the player's view: ahead of the camera within his own sight's reach, nothing solid between. Cast
    // from the player's eye, not the monster's: pressed to a wall his head reaches into it, and a ray that starts
    // inside a wall passes through it.
    internal bool InView(Monsters.Monster fireMan)
    {
        var player = Nightward.Game.Players.PlayerCtrl.Instance.player;
        Transform? view = !player ? null : player.playerCamera ? player.playerCamera.transform : player.eye;
        if (view == null || fireMan.monsterData == null)
            return false;
        System.Numerics.Vector3 eye = view.position;
        System.Numerics.Vector3 at = fireMan.transform.position + new System.Numerics.Vector3(0, 1.3f, 0);
        System.Numerics.Vector3 way = at - eye;
        float d = way.Length();
        if (d > fireMan.monsterData.viewDistance || d < 0.01f || Vector3Ext.Angle(view.forward, way) > ViewHalfAngle)
            return false;
        // Anything solid on the whole way to his chest hides him, even behind a piece of him: pressed to the wall he
        // walks along, his body reaches through its face, and a ray that stopped at the first thing it met (or
        // short of him) let the words through the wall to a player on its other side.
        int n = Physics.RaycastNonAlloc(eye, way / d, sightHits, d, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Transform hit = sightHits[i].collider.transform;
            if (!hit.IsChildOf(fireMan.transform) && !hit.IsChildOf(player!.transform))
                return false;
        }
        return true;
    }

    private readonly RaycastHit[] sightHits = new RaycastHit[16];

    private const float ViewHalfAngle = 40f;
}

/// <summary>A marker of the level's light sets; it has no behaviour.</summary>
public class LightSet : Behaviour
{
}
