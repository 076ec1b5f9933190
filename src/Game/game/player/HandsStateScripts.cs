using Nightward.Engine;

namespace Nightward.Game.Players;

/// <summary>
/// On an attack state of the hands: leaving the state tells the hands rig which weapon's attack ended, so the
/// held weapon of that type (and no other) can end its swing. The weapons' hands handling completes the
/// receiving side.
/// </summary>
public class ExitAttackState : StateMachineBehaviour
{
    /// <summary>The weapon type number of the state's layer.</summary>
    public int index;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.GetComponent<PlayerAnimationCenter>()?.ExitAttack(index);
    }
}

/// <summary>
/// On a hands state whose clip plays sounds: leaving the state stops the sounds the rig played under the owner
/// "AnimatorAudioKey", so a reload cut short does not go on clicking.
/// </summary>
public class ExitStopAudio : StateMachineBehaviour
{
    public const string OwnerKey = "AnimatorAudioKey";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Nightward.Framework.Agent.AudioPlay.StopAudio(p => Equals(p.ID, OwnerKey));
}
