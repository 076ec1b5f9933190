using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>
/// Keeps the scene's listener (on "GamePlay/Audio", which lives for the whole run) where the view is, so a
/// monster's groan is as loud as it is near and on the side it comes from. Without a view it stays put.
/// </summary>
public sealed class ListenerAtTheView : Behaviour
{
    protected override void LateUpdate()
    {
        Camera? view = Camera.main;
        if (view == null)
            return;
        transform.position = view.transform.position;
        transform.rotation = view.transform.rotation;
    }
}
