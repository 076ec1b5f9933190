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

    // The state this copy sits on, learnt when it first plays.
    private int stateHash;
    private bool entered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        stateHash = stateInfo.fullPathHash;
        entered = true;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // A fade ends with the old state's exit, after the new one began: a swing chained into the next attack
        // state, or started again while the last one was still fading out, goes on there and ends on its exit.
        if (AttackGoesOn(animator, layerIndex))
            return;
        animator.GetComponent<PlayerAnimationCenter>()?.ExitAttack(index);
    }

    private bool AttackGoesOn(Animator animator, int layerIndex)
    {
        int now = animator.GetCurrentAnimatorStateInfo(layerIndex).fullPathHash;
        foreach (var script in animator.GetBehaviours<ExitAttackState>())
        {
            if (script.entered && script.index == index && script.stateHash == now)
                return true;
        }

        return false;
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
