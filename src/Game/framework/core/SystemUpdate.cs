using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Meta;

namespace Nightward.Framework.Core;

/// <summary>The framework tick: every waiting structure advances once per frame, in this order.</summary>
public static class SystemUpdate
{
    private const int ServiceCount = 9;

    public static void Update()
    {
        // One failing service is logged and must not stop the ones after it this frame.
        for (int i = 0; i < ServiceCount; i++)
        {
            try
            {
                Tick(i);
            }
            catch (Exception e)
            {
                GameDebug.LogError("系统更新出错: " + e);
            }
        }
    }

    private static void Tick(int service)
    {
        switch (service)
        {
            case 0: Setting.Update(); break;
            case 1: UIController.Instance.Update(); break;
            case 2: Async.Update(); break;
            case 3: Clock.Update(); break;
            case 4: LocalSaveFile.Update(); break;
            case 5: QueueRunMethod.Update(); break;
            case 6: PredicateCallback.Update(); break;
            case 7: TimeHelper.Update(); break;
            case 8: Achievement.Update(); break;
        }
    }
}
