using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;

namespace Nightward.Game.Players;

/// <summary>Kicks the view up on every shot and lets it sink back; sits in the camera rig below the pitch.</summary>
public class PlayerCameraCtrl : Behaviour
{
    public const string WeaponFireKey = "WeaponFire";
    public const float MaxKick = 60f;

    public float fallValue = 10f;
    public float smoothTime = 0.01f;
    public float yVelocity;
    public float value;
    public float targetValue;

    protected override void Start() => EventCenter.Register<Weapon, IRMonster>(WeaponFireKey, OnFire);

    protected override void OnDestroy() => EventCenter.UnRegister<Weapon, IRMonster>(WeaponFireKey, OnFire);

    /// <summary>Adds the weapon's kick, never past its own maximum.</summary>
    public void OnFire(Weapon weapon, IRMonster monster)
    {
        if (weapon == null)
            return;
        targetValue = Math.Clamp(targetValue + weapon.baseRise, 0f, Math.Max(weapon.maxRise, 0f));
    }

    protected override void Update() => Step(TimeHelper.deltaTime, Time.deltaTime);

    /// <summary>The kick target sinks on the game clock; the shown kick follows it smoothly.</summary>
    public void Step(float gameDelta, float frameDelta)
    {
        if (targetValue > 0f)
            targetValue -= gameDelta * fallValue;
        targetValue = Math.Clamp(targetValue, 0f, MaxKick);
        value = Mathf.SmoothDamp(value, targetValue, ref yVelocity, smoothTime, float.PositiveInfinity, frameDelta);
        transform.localEulerAngles = new System.Numerics.Vector3(-value, 0f, 0f);
    }
}
