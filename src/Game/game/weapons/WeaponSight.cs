/*
 * Drives the HUD's crosshairs and hit markers. ChangeWeapon picks a crosshair by weapon type and
 * hands it the weapon; ShowSight and HideSight then swap that crosshair with the plain dot, and do
 * nothing while no crosshair is picked. A shown spread crosshair reads the weapon's accuracy per
 * frame and eases its lines toward it. Separately, monster hits arrive through EventCenter and
 * switch on a marker, and one countdown shared by the four markers hides them together.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;

namespace Nightward.Game.Weapons;

/// <summary>A crosshair of the HUD; the weapon kinds' lines open and close with the followed weapon's spread.</summary>
public class WeaponSight : Behaviour
{
    public bool isShow;

    [NotInFile]
    public Weapon? weapon;

    public virtual void ShowSight()
    {
        isShow = true;
        gameObject.SetActive(true);
    }

    public virtual void HideSight()
    {
        isShow = false;
        gameObject.SetActive(false);
    }

    public virtual void Fire()
    {
    }
}

/// <summary>A crosshair of lines placed at the smoothed spread.</summary>
public abstract class SpreadSight : WeaponSight
{
    public RectTransform[] crossLines = Array.Empty<RectTransform>();
    public float smoothTime = 0.3f;
    /// <summary>
    /// The speed SmoothDamp carries from one frame to the next; it must outlive the call, or the
    /// easing would start from rest each frame.
    /// </summary>
    public float yVelocity;
    public float value = 25f;

    protected float Spread => weapon != null ? weapon.GetAccurate() : 0f;

    public override void ShowSight()
    {
        base.ShowSight();
        // Jumps straight to the present spread, so the lines do not glide in from where they stood
        // when last hidden.
        value = Spread;
        Place(value);
    }

    protected override void Update() => Step(TimeHelper.deltaTimeIgnorePause);

    /// <summary>One frame: the lines move toward the current spread.</summary>
    public void Step(float dt)
    {
        // A frame of zero length is skipped because the damping can divide by dt.
        if (!isShow || weapon == null || dt <= 0f)
            return;
        value = Mathf.SmoothDamp(value, Spread, ref yVelocity, smoothTime, float.PositiveInfinity, dt);
        Place(value);
    }

    /// <summary>Left and right lines at ±s; the four-line kind adds top and bottom.</summary>
    protected virtual void Place(float s)
    {
        SetLine(0, new Vector2(-s, 0f));
        SetLine(1, new Vector2(s, 0f));
    }

    protected void SetLine(int index, Vector2 at)
    {
        // A sight with fewer lines than are placed is accepted; the surplus indexes are ignored.
        if (index < crossLines.Length && crossLines[index] != null)
            crossLines[index].anchoredPosition = at;
    }
}

public class RifleCrosshair : SpreadSight
{
    public float grow;

    /// <summary>
    /// The line order here is left, top, right, bottom, unlike the base, where index 1 is the right
    /// line. A spread of 25 gives (-25, 0), (0, 25), (25, 0), (0, -25).
    /// </summary>
    protected override void Place(float s)
    {
        SetLine(0, new Vector2(-s, 0f));
        SetLine(1, new Vector2(0f, s));
        SetLine(2, new Vector2(s, 0f));
        SetLine(3, new Vector2(0f, -s));
    }
}

public class ShotGunSight : SpreadSight
{
}

public class BowSight : SpreadSight
{
    public GameObject? point;

    public override void ShowSight()
    {
        base.ShowSight();
        point?.SetActive(weapon != null && weapon.ShowsSightPoint);
    }
}

public class ThrowCrosshair : WeaponSight
{
}

/// <summary>Which crosshair serves which weapon types.</summary>
[Serializable]
public class WeaponSightConfig
{
    public WeaponType weaponType;
    public WeaponSight? sight;
}

/// <summary>
/// The game screen's crosshairs: a plain dot, one crosshair per weapon type and the four hit markers, which
/// show for 0.3 s after the last newly shown one.
/// </summary>
public class WeaponSightManager : Behaviour
{
    public const float MarkerTime = 0.3f;

    public WeaponSight normalSight = null!; // filled by the scene loader from the prefab
    public GameObject? hiteffect;
    public GameObject? killffect;
    public GameObject? headHitEffect;
    public GameObject? headKillEffect;
    public List<WeaponSightConfig> weaponSightConfigs = new();

    [NotInFile]
    public WeaponSight? currentWeaponSight;

    /// <summary>Whether the player aims; the screen tells it.</summary>
    [NotInFile]
    public Func<bool> isAiming = () => false;

    private float markerLeft = -1f;
    private bool listening;

    protected override void Start() => Listen();

    public void Listen()
    {
        // Start and outside callers may both come here; the flag keeps one registration to match
        // the one removal in OnDestroy.
        if (listening)
            return;
        EventCenter.Register<bool, IMonsterPart>(Weapon.HitMonsterKey, OnHitMonster);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening)
            EventCenter.UnRegister<bool, IMonsterPart>(Weapon.HitMonsterKey, OnHitMonster);
        listening = false;
    }

    public void ChangeWeapon(Weapon weapon)
    {
        WeaponSight? sight = null;
        if (weapon != null)
        {
            foreach (var c in weaponSightConfigs)
            {
                // Types are flags, so one entry can serve several: 2 | 8 = 10 matches an assault
                // rifle (10 & 8 = 8) but not a knife (10 & 16 = 0). The first match wins, so list
                // order matters.
                if (c?.sight != null && (c.weaponType & weapon.weaponType) != 0)
                {
                    sight = c.sight;
                    break;
                }
            }
        }

        if (sight != null)
            sight.weapon = weapon;
        currentWeaponSight = sight;
        // A weapon without a crosshair gets no dot either.
        normalSight?.gameObject.SetActive(sight != null && !isAiming());
    }

    public void ShowSight()
    {
        if (currentWeaponSight == null)
            return;
        currentWeaponSight.ShowSight();
        normalSight?.gameObject.SetActive(false);
    }

    public void HideSight()
    {
        if (currentWeaponSight == null)
            return;
        currentWeaponSight.HideSight();
        normalSight?.gameObject.SetActive(true);
    }

    public void OnHitMonster(bool survives, IMonsterPart part)
    {
        bool head = part != null && (part.partType == PartType.Head || part.partType == PartType.Tumour);
        if (survives)
        {
            // While the head marker is up, a body hit leaves it in place instead of laying the
            // plain marker over it.
            if (head || Shown(headHitEffect))
            {
                Hide(hiteffect);
                ShowMarker(headHitEffect);
            }
            else
            {
                ShowMarker(hiteffect);
            }

            return;
        }

        Hide(hiteffect);
        Hide(headHitEffect);
        if (head && !Shown(headKillEffect))
            ShowMarker(headKillEffect);
        else
            ShowMarker(killffect);
    }

    protected override void Update() => Tick(TimeHelper.deltaTime);

    /// <summary>One frame of the markers' timer.</summary>
    public void Tick(float dt)
    {
        // Below zero means idle. From 0.3, two frames of 0.2 leave 0.1 and then -0.1, and the
        // second hides the markers.
        if (markerLeft < 0f)
            return;
        markerLeft -= dt;
        if (markerLeft > 0f)
            return;
        // Back to the idle value; a countdown left at exactly 0 would pass the check above and
        // hide the markers again next frame.
        markerLeft = -1f;
        Hide(hiteffect);
        Hide(killffect);
        Hide(headHitEffect);
        Hide(headKillEffect);
    }

    private void ShowMarker(GameObject? marker)
    {
        // A marker already up does not renew the time, so under steady fire it goes out and comes
        // back with a later hit.
        if (marker == null || marker.activeSelf)
            return;
        marker.SetActive(true);
        markerLeft = MarkerTime;
    }

    private static bool Shown(GameObject? marker) => marker != null && marker.activeSelf;

    private static void Hide(GameObject? marker)
    {
        if (marker != null)
            marker.SetActive(false);
    }
}
