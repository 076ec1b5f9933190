using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Platform;

namespace Nightward.Game.Players;

// Walking, looking, squatting with the head-room test, running with energy, the weak state, footsteps heard by
// monsters, falling, and the player's own reactions to its state flags.
public partial class Player
{
    public const string TiredAudio = "tired";
    public const string TiredAudioId = "PlayerTired";
    public const float RunFov = 70f;
    public const float NormalFov = 45f;
    public const float FovTime = 0.2f;
    public const float StanceTime = 0.3f;
    public const float PitchLimit = 60f;

    private const float AnimationThreshold = 0.001f;
    private const float MoveDecayThreshold = 0.01f;
    private const float LookDecayThreshold = 10f;

    /// <summary>Below this height the player has fallen out of the level; it is put back at the node's revive point.</summary>
    public const float FallLimit = -10f;

    public const string FellOutLog = "player fell out of the level at ";

    // ---------------------------------------------------------------- frame callbacks

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (moveBtnUp && currentMoveInput != Vector2.Zero)
        {
            currentMoveInput = SmoothDamp(currentMoveInput, Vector2.Zero, ref moveValocity, moveSmoothTime * 0.5f, dt);
            SetMoveParams();
            if (currentMoveInput.LengthSquared() <= MoveDecayThreshold)
            {
                moveBtnUp = false;
                SetAnimBool("Move", false);
            }
        }

        if (rotateUp && currentRotateInput != Vector2.Zero)
        {
            currentRotateInput = SmoothDamp(currentRotateInput, Vector2.Zero, ref rotateValocity, rotateSmoothTime * 0.5f, dt);
            SetAnimFloat("RotateV", currentRotateInput.Y / 100f);
            SetAnimFloat("RotateH", currentRotateInput.X / 100f);
            if (currentRotateInput.LengthSquared() <= LookDecayThreshold)
            {
                rotateUp = false;
                isRotate = false;
                SetAnimBool("Rotate", false);
            }
        }

        Regenerate(TimeHelper.deltaTime);
        currentPossessWeapon?.CoolWhilePutAway(TimeHelper.deltaTime);
    }

    protected override void LateUpdate()
    {
        var cc = characterController;
        if (cc && cc.isActiveAndEnabled && !cc.isGrounded)
            cc.Move(new Vector3(0f, mGravity, 0f) * TimeHelper.deltaTime);
        // A gap in a wall or floor must not leave the player falling through nothing for good.
        if (transform.position.Y < FallLimit && !ContainStation(Station.Death))
        {
            (Vector3 point, Vector3 forward) = RevivePoint();
            Log.Warning(FellOutLog + transform.position + "; back at the revive point " + point);
            transform.position = point;
            transform.eulerAngles = forward;
        }
        canStand = !isSquat || HeadRoomClear();
    }

    /// <summary>Energy back to its maximum at once, which ends the weak state.</summary>
    public void RefillEnergy()
    {
        energy = playerAtt.energy.value;
        RemoveStation(Station.Weak);
    }

    /// <summary>Energy comes back while not running; reaching the maximum ends the weak state.</summary>
    private void Regenerate(float dt)
    {
        float max = playerAtt.energy.value;
        if (energy >= max || isRun)
            return;
        energy += energyRecover * dt;
        // At the maximum, not only past it: landing exactly on it must not leave the player weak for good.
        if (energy >= max)
        {
            RemoveStation(Station.Weak);
            energy = max;
        }
    }

    private const float HeadRoomRayStart = 0.5f;

    /// <summary>Four rays straight up from around the player; any hit means there is no room to stand.</summary>
    public bool HeadRoomClear()
    {
        var t = transform;
        Vector3 up = t.up;
        // From the knees, not the soles, and past triggers: a door's leaf over its floor gap, pressed against, and a
        // trigger volume's floor were taken for a ceiling ("No room to stand up here" in front of the washroom door).
        // Nothing below the knees can be over a crouched head; the rays still end where they did.
        float length = standHeight + 0.2f - HeadRoomRayStart;
        Vector3 origin = t.position + up * HeadRoomRayStart;
        Vector3[] offsets = { t.forward * radius, -t.forward * radius, t.right * radius, -t.right * radius };
        foreach (var offset in offsets)
        {
            if (Physics.Raycast(origin + offset, up, length, checkMask, QueryTriggerInteraction.Ignore))
                return false;
        }

        return true;
    }

    // ---------------------------------------------------------------- move

    /// <summary>Move-stick input (x sideways, y forward, each −1..1): moves at the stance's speed; running spends energy.</summary>
    public void Movement(Vector2 moveDirection)
    {
        float dt = TimeHelper.deltaTime;
        Move(moveDirection);
        ss = playerAtt.walkSpeed.value / MoveSpeed;
        StepSounds(dt);
        if (energy > 0f && isRun)
        {
            energy -= playerAtt.energyCost.value * dt;
            // At 0, not only below it: a run that lands exactly on 0 must still make the player weak.
            if (energy <= 0f)
            {
                AddStation(Station.Weak);
                energy = 0f;
            }
        }
    }

    /// <summary>Keyboard move input of the same form; never spends energy.</summary>
    public void MoveInput(Vector2 moveDirection)
    {
        Move(moveDirection);
        ref readonly GameAttribute att = ref AttsRef();
        float walk = att.walkSpeed.value;
        if (isAim)
            ss = walk / (isSquat ? att.squatAimSpeed.value : att.walkAimSpeed.value);
        else if (isSquat)
            ss = walk / att.squatSpeed.value;
        else
            ss = 1f;
        StepSounds(TimeHelper.deltaTime);
    }

    private void Move(Vector2 moveDirection)
    {
        if (NotMove)
            moveDirection = Vector2.Zero;
        bool moving = currentMoveInput.LengthSquared() > AnimationThreshold;
        if (moving != isMoving)
        {
            isMoving = moving;
            SetAnimBool("Move", moving);
        }

        currentMoveInput = SmoothDamp(currentMoveInput, moveDirection, ref moveValocity, moveSmoothTime, Time.deltaTime);
        SetMoveParams();
        var cc = characterController;
        bool grounded = cc && cc.isGrounded;
        if (grounded)
        {
            var flat = new Vector3(currentMoveInput.X, 0f, currentMoveInput.Y);
            moveDir = flat.LengthSquared() > 0f ? transform.TransformDirection(Vector3.Normalize(flat)) * MoveSpeed : Vector3.Zero;
        }
        else
        {
            moveDir = Vector3.Zero;
        }

        if (grounded && cc.isActiveAndEnabled)
            cc.SimpleMove(moveDir);
    }

    private void StepSounds(float dt)
    {
        if (!isMoving)
            return;
        t_move += dt;
        if (t_move >= walkAudioTime * ss)
        {
            PlayWalkAudio();
            t_move = 0f;
        }
    }

    public void StartMove()
    {
        PlayWalkAudio();
        moveBtnUp = false;
        t_move = 0f;
    }

    public void StopMove()
    {
        isMoving = false;
        t_move = 0f;
        moveBtnUp = true;
    }

    /// <summary>The speed of the current stance; running ignores the multiplier and the weak state.</summary>
    public float MoveSpeed
    {
        get
        {
            if (isRun)
                return tempSpeed = playerAtt.runSpeed.value;
            float speed = isAim
                ? (isSquat ? playerAtt.squatAimSpeed.value : playerAtt.walkAimSpeed.value)
                : (isSquat ? playerAtt.squatSpeed.value : playerAtt.walkSpeed.value);
            speed *= speedMul.value;
            if (ContainStation(Station.Weak) && !playerAtt.notWeek.value)
                speed *= 0.5f;
            return tempSpeed = speed;
        }
    }

    /// <summary>Starts or stops running; the flag follows, and the value is kept even when the flag is refused.</summary>
    public bool IsRun
    {
        get => isRun;
        set
        {
            isRun = value;
            if (value)
                AddStation(Station.Running);
            else
                RemoveStation(Station.Running);
            SetAnimBool("Runing", isRun);
        }
    }

    /// <summary>Spends energy at once (a knife swing); running out makes the player weak.</summary>
    public void ExpendEnergy(float expend)
    {
        energy -= expend;
        if (energy <= 0f)
        {
            AddStation(Station.Weak);
            energy = 0f;
        }
    }

    /// <summary>One footstep: the next sound of the stance's list, heard by both generations of monsters.</summary>
    public void PlayWalkAudio()
    {
        audioIndex++;
        string[] list = isSquat ? squatWalkAudio : walkAudio;
        float range = isSquat ? squatStepRange : AttsRef().footstepRange.value * (isRun ? 2f : 1f);
        if (list == null || list.Length == 0)
        {
            GameDebug.LogError("player has no footstep sounds for this stance");
        }
        else
        {
            if (audioIndex >= list.Length)
                audioIndex = 0;
            PlayerCtrl.Instance.PlayAudio(list[audioIndex]);
        }

        MonsterHear.AddSound(SceneSoundType.PlayerWalk, transform.position, range);
        Vector3 centre = playerCenter ? playerCenter.position : transform.position;
        RMonsterCtrl.Instance.TriggerSound(SoundType.Walk, centre, range, null);
    }

    // ---------------------------------------------------------------- look

    /// <summary>Look-stick (or mouse) drag in screen units, x right and y up.</summary>
    public void Rotate(Vector2 d)
    {
        if (NotRotate)
            return;
        FollowRotateAnimation();
        currentRotateInput = SmoothDamp(currentRotateInput, d, ref rotateValocity, rotateSmoothTime, Time.deltaTime);
        SetAnimFloat("RotateV", currentRotateInput.Y / 100f);
        SetAnimFloat("RotateH", currentRotateInput.X / 100f);
        float speed = isAim ? aimRotateSpeed : rotateSpeed;
        var controls = Setting.controllerSetting;
        float sensitivity = isAim ? controls.aimSensitivity.value : controls.sensitivity.value;
        Turn(d, speed * (sensitivity + 0.5f));
    }

    /// <summary>Keyboard look input of the same form.</summary>
    public void RotateInput(Vector2 rotateDirection)
    {
        if (NotRotate)
            return;
        FollowRotateAnimation();
        currentRotateInput = SmoothDamp(currentRotateInput, rotateDirection, ref rotateValocity, rotateSmoothTime, Time.deltaTime);
        SetAnimFloat("RotateV", currentRotateInput.Y);
        SetAnimFloat("RotateH", currentRotateInput.X);
        float speed = isAim ? rotateSpeed * 0.3f : rotateSpeed;
        Turn(rotateDirection, speed * (Setting.controllerSetting.sensitivity.value + 0.5f));
    }

    private void FollowRotateAnimation()
    {
        bool rotating = currentRotateInput.LengthSquared() > AnimationThreshold;
        if (rotating != isRotate)
        {
            isRotate = rotating;
            SetAnimBool("Rotate", rotating);
        }
    }

    /// <summary>The raw input turns the view: pitch on the camera root within ±60, yaw on the player.</summary>
    private void Turn(Vector2 d, float k)
    {
        if (cameraRoot)
        {
            float p = cameraRoot.localEulerAngles.X + -d.Y * k;
            if (p > 180f)
                p -= 360f;
            p = Math.Clamp(p, -PitchLimit, PitchLimit);
            cameraRoot.localEulerAngles = new Vector3(p, 0f, 0f);
        }

        float y = transform.localEulerAngles.Y;
        transform.localEulerAngles = new Vector3(0f, y + d.X * k, 0f);
    }

    public void StartRotate() => rotateUp = false;

    public void StopRotate() => rotateUp = true;

    // ---------------------------------------------------------------- stance

    /// <summary>Squats or stands up (the HUD offers standing only while there is room).</summary>
    public void StandOrSquat()
    {
        if (ContainStation(Station.Death))
            return;
        if (cameraRoot)
        {
            Tweens.Kill(cameraRoot);
            cameraRoot.DOLocalMove(new Vector3(0f, isSquat ? standHeight : squatHeight, 0f), StanceTime).SetId(gameObject);
        }

        isSquat = !isSquat;
        float c;
        string sound;
        if (!isSquat)
        {
            RemoveStation(Station.Crouch);
            c = 0.9f;
            sound = standAudio;
        }
        else
        {
            AddStation(Station.Crouch);
            c = 0.5f;
            sound = squatAudio;
        }

        if (characterController)
        {
            characterController.center = new Vector3(0f, c, 0f);
            characterController.height = 2f * c;
        }
        PlayerCtrl.Instance.PlayAudio(sound);
    }

    /// <summary>Tweens the eye camera's field of view, replacing a running field-of-view tween.</summary>
    public void DoEvCamFov(float target, float time)
    {
        if (fovTween != null && fovTween.IsActive())
            fovTween.Kill();
        Camera cam = evCamera;
        if (!cam)
            return;
        fovTween = Tweens.To(() => cam.fieldOfView, v => cam.fieldOfView = v, target, time).SetId(gameObject);
    }

    // ---------------------------------------------------------------- own station reactions

    private void OnAddStation(Station station)
    {
        switch (station)
        {
            case Station.Hiding:
                if (playerAnima)
                    playerAnima.Play("standardIdle", 1);
                break;
            case Station.Weak:
                if (!playerAtt.notWeek.value)
                    SetAnimFloat("MoveSpeed", 0.5f);
                AudioPlay.Play(TiredAudio, transform)?.SetLoop(true).SetID(TiredAudioId, null);
                break;
            case Station.Running:
                SetAnimFloat("MoveSpeed", 2f);
                DoEvCamFov(RunFov, FovTime);
                Analytics.SendEvent(AnalyticsType.Energy);
                break;
        }
    }

    private void OnRemoveStation(Station station)
    {
        switch (station)
        {
            case Station.Aim:
                if (isAim)
                {
                    ChangeToNoAim();
                    DoEvCamFov(NormalFov, FovTime);
                }
                break;
            case Station.Crouch:
                // Taken away by another flag (running, hiding, death ...): stand up with it.
                if (isSquat)
                    StandOrSquat();
                break;
            case Station.WaitingAttack:
                if (playerAnima)
                    playerAnima.ResetTrigger("Fire");
                break;
            case Station.Reloading:
                if (playerAnima)
                    playerAnima.ResetTrigger("Reload");
                break;
            case Station.Hiding:
                if (playerHideProps)
                {
                    if (playerHideProps.outPoint)
                        transform.position = playerHideProps.outPoint.position;
                    playerHideProps = null;
                    EventCenter.Dispatch("OnPlayerHide", false);
                }
                break;
            case Station.Weak:
                SetAnimFloat("MoveSpeed", 1f);
                AudioPlay.StopAudio(p => p.ID?.ToString() == TiredAudioId);
                break;
            case Station.Running:
                SetAnimFloat("MoveSpeed", 1f);
                DoEvCamFov(NormalFov, FovTime);
                break;
        }
    }

    // ---------------------------------------------------------------- helpers

    private void SetMoveParams()
    {
        SetAnimFloat("MoveV", currentMoveInput.Y);
        SetAnimFloat("MoveH", currentMoveInput.X);
    }

    private void SetAnimBool(string name, bool value)
    {
        if (playerAnima)
            playerAnima.SetBool(name, value);
    }

    private void SetAnimFloat(string name, float value)
    {
        if (playerAnima)
            playerAnima.SetFloat(name, value);
    }

    private static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X;
        float vy = velocity.Y;
        var result = new Vector2(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, float.PositiveInfinity, dt),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, float.PositiveInfinity, dt));
        velocity = new Vector2(vx, vy);
        return result;
    }
}
