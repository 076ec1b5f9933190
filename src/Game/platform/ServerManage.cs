namespace Nightward.Platform;

/// <summary>
/// A holder for the broker link that nothing creates: the link is reached through the session's services, and
/// this type is kept for what was written against it.
/// </summary>
public class ServerManage
{
    public MqttLink? mClient;
}
