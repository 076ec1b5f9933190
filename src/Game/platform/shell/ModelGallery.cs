using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// Drives the "ModelGallery" scene for looking at the models: 1-8 take out the weapon of that hands layer, Q aims
/// or stops aiming, F fires, R reloads, and every monster steps through its animations on its own (N skips on).
/// </summary>
public sealed class ModelGallery : Behaviour
{
    public Animator hands;

    /// <summary>The weapon model of each hands layer; none for the base layer.</summary>
    public GameObject[] weapons = Array.Empty<GameObject>();

    public Animator[] monsters = Array.Empty<Animator>();

    public int startLayer = 1;

    public float interval = 2.5f;

    private int layer = -1;
    private bool aiming;
    private int step;
    private float next;

    protected override void Start()
    {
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

        if (Input.GetKeyDown(KeyCode.N) || Time.time >= next)
        {
            next = Time.time + interval;
            step++;
            foreach (var m in monsters)
            {
                var clips = m != null ? m.runtimeAnimatorController?.animationClips : null;
                if (clips != null && clips.Length > 0)
                    m.CrossFade(clips[step % clips.Length].name, 0.2f, 0);
            }
        }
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
