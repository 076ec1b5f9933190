namespace Nightward.Platform;

/// <summary>Push-notification bridge; the base does nothing.</summary>
public class OneSignalBase
{
    public virtual void InitOneSignal()
    {
    }

    public virtual void PostNotification(string language, string message, string title, long delay)
    {
    }

    public virtual void CancelNotification()
    {
    }
}

/// <summary>Stand-by bridge of another device family: behaves as the base.</summary>
public class OneSignalIOS : OneSignalBase
{
}
