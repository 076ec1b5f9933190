using Nightward.Engine;

namespace Nightward.Game.Level;

/// <summary>
/// A cutscene step: when enabled (a timeline's activation track turns it on) with a <see cref="message"/>, sends it by
/// name to the components of its own object. Only names a component type registered with
/// <see cref="NamedMessages"/> (for example a burning monster's "RemoveFire") are answered; any other is logged.
/// </summary>
public class TimelineSendMessage : Behaviour
{
    public string? message;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(message))
            NamedMessages.Send(gameObject, message);
    }
}
