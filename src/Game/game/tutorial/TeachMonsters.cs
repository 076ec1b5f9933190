using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Tutorial;

/// <summary>A shooting target of the first game: the first hit on any part kills it and reports its event.</summary>
public class TeachMonster : Behaviour
{
    public const string HeadDeath = "Waste@Headdead";
    public const string BodyDeath = "Waste@Bodydead";
    public const string AlphaProperty = "_Alpha";
    public const float FallAngle = -90f;
    public const float FallTime = 0.4f;

    public string eventID = "";
    public Animator? animator;
    public Renderer[] meshRenderer = Array.Empty<Renderer>();
    [NonSerialized] public TeachMonsterPart[] monsterParts = Array.Empty<TeachMonsterPart>();
    [NonSerialized] public MonsterPart[] parts = Array.Empty<MonsterPart>();
    public float meshFade;
    private bool isDeath;

    public bool Death => isDeath;

    protected override void Awake() => CollectParts();

    public void CollectParts()
    {
        monsterParts = GetComponentsInChildren<TeachMonsterPart>(true);
        foreach (TeachMonsterPart part in monsterParts)
            part.monster = this;
    }

    /// <summary>
    /// Turns a target built from regular monster parts into one of tutorial parts, keeping each part's kind, mesh and
    /// blood point. The content tool runs it on the start room before writing the scene; the game never does.
    /// </summary>
    public void Change2TeachPart()
    {
        parts = GetComponentsInChildren<MonsterPart>(true);
        foreach (MonsterPart part in parts)
        {
            TeachMonsterPart? teach = part.GetComponent<TeachMonsterPart>();
            if (!teach)
                teach = part.gameObject.AddComponent<TeachMonsterPart>();
            part.Init();
            teach.partType = part.PartKind;
            teach.mesh = part.skinnedMeshRenderer;
            teach.bloodEffectParent = part.bloodEffectParent;
        }

        // All at once, after the copies: a part's Init may read its siblings.
        foreach (MonsterPart part in parts)
            DestroyImmediate(part);
        monsterParts = GetComponentsInChildren<TeachMonsterPart>(true);
    }

    public void Hurt(TeachMonsterPart part)
    {
        if (!isDeath)
            _ = Die(part);
    }

    public async AsyncTask Die(TeachMonsterPart part)
    {
        isDeath = true;
        NewGameTeaching.Instance.GetEvent(eventID);
        if (animator)
            animator.Play(part != null && part.partType == PartType.Head ? HeadDeath : BodyDeath);
        else
            Fall();
        await Async.WaitforSeconds(10f, gameObject);
        if (!this)
            return;
        Tweens.To(() => meshFade, v =>
        {
            meshFade = v;
            foreach (Renderer r in meshRenderer)
                r?.material?.SetFloat(AlphaProperty, v);
        }, 1f, 1f).SetId(gameObject);
    }

    /// <summary>A target without its death clips tips over backwards on its base, so the player sees it fall.</summary>
    private void Fall()
    {
        Vector3 start = transform.localEulerAngles;
        Tweens.To(() => transform.localEulerAngles, v => transform.localEulerAngles = v, start with { X = start.X + FallAngle }, FallTime)
            .SetId(gameObject);
    }

    protected override void OnDestroy() => Tweens.Kill(gameObject);
}

/// <summary>One body part of a target, hit by weapons.</summary>
public class TeachMonsterPart : Behaviour, IHurtObject
{
    public TeachMonster? monster;
    public PartType partType = PartType.Body;
    public Renderer mesh = null!; // filled by the scene loader from the prefab
    public Transform? bloodEffectParent;

    public LayerMaterial material => LayerMaterial.Meat;

    public bool OnHurt(Damage damage)
    {
        if (!monster || monster.Death)
            return false;
        monster.Hurt(this);
        Die();
        EffectPlay.Play("Hit_blood", transform, damage.position, Vector3.Zero, 2f, null);
        return true;
    }

    public void Die()
    {
        if (partType == PartType.Body)
            return;
        if (mesh)
            mesh.gameObject.SetActive(false);
        EffectPlay.Play("Penxue", bloodEffectParent ? bloodEffectParent : transform, null);
    }
}

/// <summary>The first game's boss: idles, then walks up to the player and starts the scripted kill. Shots do nothing.</summary>
public class FireManTeach : Behaviour, IHurtObject
{
    public Animator? animator;
    public NavMeshAgent? navMesh;
    public float IdleTime = 3f;
    public float walkSpeed = 1.4f;
    public bool walkToPlayer;
    public AudioClip[] walkAudio = Array.Empty<AudioClip>();
    public AudioSource source = null!; // filled by the scene loader from the prefab
    public int audioIndex;

    public LayerMaterial material => LayerMaterial.Meat;

    public bool OnHurt(Damage damage) => true;

    public void StarGo() => _ = Go();

    private async AsyncTask Go()
    {
        await Async.WaitforSeconds(IdleTime, gameObject);
        if (!this)
            return;
        animator?.SetTrigger("walk");
        walkToPlayer = true;
    }

    public void GetWalkAudio()
    {
        if (walkAudio.Length == 0)
            return;
        audioIndex %= walkAudio.Length;
        source?.PlayOneShot(walkAudio[audioIndex]);
        audioIndex = (audioIndex + 1) % walkAudio.Length;
    }

    protected override void Update()
    {
        if (!walkToPlayer)
            return;
        var player = PlayerCtrl.Instance.player;
        if (!player)
            return;
        Vector3 target = player.transform.position;
        if (navMesh && navMesh.isOnNavMesh)
            navMesh.SetDestination(target);
        else
        {
            // A room without a navigation mesh: the walk is straight at the player.
            Vector3 to = target - transform.position;
            to.Y = 0f;
            float step = walkSpeed * TimeHelper.deltaTime;
            if (to.Length() > step && to.Length() > 0f)
                transform.position += Vector3.Normalize(to) * step;
        }
        CheckReached(target);
    }

    /// <summary>Whether the boss has reached the player (its z at least the player's z − 1); then the kill starts.</summary>
    public bool CheckReached(Vector3 playerPosition)
    {
        if (!walkToPlayer || transform.position.Z < playerPosition.Z - 1f)
            return false;
        GameDebug.LogError("抓起玩家吧");
        walkToPlayer = false;
        if (navMesh)
        {
            if (navMesh.isOnNavMesh)
            {
                navMesh.isStopped = true;
                navMesh.SetDestination(transform.position);
            }
            navMesh.enabled = false;
        }
        NewGameTeaching.Instance.HurtPlayer();
        return true;
    }
}

/// <summary>
/// On the lesson boss's walk state, which enters itself again at the end of each stride: every entry is one
/// footstep, the next of the boss's four.
/// </summary>
public class BossTeachWalk : StateMachineBehaviour
{
    public FireManTeach? teach;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (teach == null || !teach)
            teach = animator.GetComponentInParent<FireManTeach>();
        teach?.GetWalkAudio();
    }
}
