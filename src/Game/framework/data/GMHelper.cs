using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>Debug aids offered to the debug controls of the content.</summary>
public static class GMHelper
{
    /// <summary>The detail panels of the debug console, under its "Debug" object.</summary>
    public static readonly string[] DetailPanels = { "Debug/Hierarchy", "Debug/Inspector" };

    /// <summary>Start-up step with nothing to do; the object is returned untouched, so nothing waits.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process) => process;

    /// <summary>Shows each detail panel of the debug console that is hidden and hides each that is shown; absent panels are skipped.</summary>
    public static void ShowDetail()
    {
        GameObject? debug = GameObject.Find("Debug");
        if (debug == null)
            return;
        foreach (string path in DetailPanels)
        {
            Transform? panel = debug.transform.Find(path.Substring("Debug/".Length));
            if (panel != null)
                panel.gameObject.SetActive(!panel.gameObject.activeSelf);
        }
    }

    /// <summary>Deletes every value of the preference store.</summary>
    public static void ClearCache() => LocalFileMgr.RemoveAllKey();
}
