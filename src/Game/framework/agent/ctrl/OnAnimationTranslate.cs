/*
 * Forwards animator state events to the agent found at or above the animator. Find resolves the
 * agent and its animator controller on demand, and Notice lets entries and exits through only when
 * they happen on the controller's current layer. State updates skip that layer check and need no
 * controller.
 */
using System.Diagnostics.CodeAnalysis;
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>State script that reports entries and exits on the agent's current layer back to the agent.</summary>
public sealed class OnAnimationTranslate : StateMachineBehaviour
{
    private IAnimatorObject? owner;
    private AgentAnimatorCtrl? ctrl;
    private int enterCount;
    private int exitCount;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // The first entry is numbered 0. The counter also rises for entries that Notice filters
        // out, so the agent may see gaps.
        Notice(animator, AnimationTranslate.Enter, stateInfo, layerIndex, enterCount);
        enterCount++;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Notice(animator, AnimationTranslate.Exit, stateInfo, layerIndex, exitCount);
        exitCount++;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Find(animator))
            owner.OnStationMachineUpdate(stateInfo, layerIndex);
    }

    private void Notice(Animator animator, AnimationTranslate translate, AnimatorStateInfo info, int layer, int count)
    {
        if (!Find(animator) || ctrl == null)
            return;
        var current = ctrl.currentLayer;
        if (current != null && current.layer == layer)
            owner.OnStationMachine(translate, layer, info, count);
    }

    [MemberNotNullWhen(true, nameof(owner))]
    private bool Find(Animator animator)
    {
        if (owner == null && animator)
        {
            owner = animator.GetComponentInParent<IAnimatorObject>();
            ctrl = (owner as IAgentObject)?.GetAgentCtrl<AgentAnimatorCtrl>();
        }
        else if (ctrl == null && owner != null)
        {
            // The first lookup may have found the agent without a controller, so it is retried
            // until one turns up.
            ctrl = (owner as IAgentObject)?.GetAgentCtrl<AgentAnimatorCtrl>();
        }

        return owner != null;
    }
}
