using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// Drives the "ModelGallery" scene for looking at the models: 1-8 take out the weapon of that hands layer, Q aims
/// or stops aiming, F fires, R reloads, M stands the camera before the next monster (which then holds still: N
/// steps its animations, K kneels it, B breaks its head off); until M every monster steps through its animations.
/// </summary>
public sealed class ModelGallery : Behaviour
{
    public Animator? hands;

    /// <summary>The weapon model of each hands layer; none for the base layer.</summary>
    public GameObject[] weapons = Array.Empty<GameObject>();

    public Animator[] monsters = Array.Empty<Animator>();

    public int startLayer = 1;

    public float interval = 2.5f;

    private int layer = -1;
    private int viewed = -1;
    private bool aiming;
    private int step;
    private float next;

    protected override void Start()
    {
        // The menu of the start room would cover the models.
        Nightward.Framework.UI.UIController.Instance.Close(Nightward.Framework.Core.GamePlay.MainWindow, Nightward.Framework.UI.UITweenType.None);
        Hold(startLayer);
        next = Time.time + interval;
    }

    protected override void Update()
    {
        for (int i = 0; i < weapons.Length && i < 8; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
                Hold(i);
        }

        if (hands != null && layer >= 0)
        {
            if (Input.GetKeyDown(KeyCode.Q))
            {
                aiming = !aiming;
                hands.SetBool("isAim", aiming);
                hands.CrossFade(aiming ? "ToAim" : "NoAim", 0.1f, layer);
            }

            if (Input.GetKeyDown(KeyCode.F))
                hands.SetTrigger("Fire");
            if (Input.GetKeyDown(KeyCode.R))
                hands.CrossFade("Reload", 0.1f, layer);
        }

        if (Input.GetKeyDown(KeyCode.M) && monsters.Length > 0 && Camera.main != null)
        {
            viewed = (viewed + 1) % monsters.Length;
            var m = monsters[viewed].transform;
            var eye = Camera.main.transform;
            eye.position = m.position + m.forward * 2.4f + new System.Numerics.Vector3(0.3f, 1.5f, 0f);
            eye.LookAt(m.position + new System.Numerics.Vector3(0f, 1.1f, 0f));
        }

        if (viewed >= 0)
        {
            var m = monsters[viewed];
            if (Input.GetKeyDown(KeyCode.K))
                PlayEnding(m, "@kneel1");
            if (Input.GetKeyDown(KeyCode.B))
                BreakHead(m);
        }

        if (Input.GetKeyDown(KeyCode.N) || (viewed < 0 && Time.time >= next))
        {
            next = Time.time + interval;
            step++;
            foreach (var m in monsters)
            {
                var clips = m?.runtimeAnimatorController?.animationClips;
                if (m != null && clips != null && clips.Length > 0)
                    m.CrossFade(clips[step % clips.Length].name, 0.2f, 0);
            }
        }
    }

    private static void PlayEnding(Animator m, string suffix)
    {
        var clips = m.runtimeAnimatorController?.animationClips ?? Array.Empty<AnimationClip>();
        var clip = Array.Find(clips, c => c.name.EndsWith(suffix, StringComparison.Ordinal));
        if (clip != null)
            m.CrossFade(clip.name, 0.1f, 0);
    }

    /// <summary>What a killing head shot shows: the head's mesh goes and the gore under its blood point appears.</summary>
    private static void BreakHead(Animator m)
    {
        var head = m.GetComponentInChildren<Nightward.Game.Monsters.SecondChapter.HeadPart>(true);
        if (head == null)
            return;
        head.skinnedMeshRenderer?.gameObject.SetActive(false);
        if (head.bloodEffectParent != null && head.bloodEffectParent.childCount > 0)
            head.bloodEffectParent.GetChild(0).gameObject.SetActive(true);
    }

    private void Hold(int index)
    {
        if (hands == null || index < 0 || index >= hands.layerCount)
            return;
        for (int i = 1; i < hands.layerCount; i++)
            hands.SetLayerWeight(i, i == index ? 1f : 0f);
        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] != null)
                weapons[i].SetActive(i == index);
        }

        layer = index;
        aiming = false;
        hands.SetBool("isAim", false);
        hands.CrossFade("Takeout", 0f, index);
    }
}
