using Nightward.Engine;

namespace Nightward.Framework.UI;

/// <summary>
/// The loading overlay with a hold count: every open shows it and adds a hold, every close removes one and the
/// close that releases the last hold hides it. The device back key is off while it is shown and given back only
/// by that last release; a close without a hold changes nothing, so it cannot undo a lock someone else holds.
/// </summary>
public class UILoading : Behaviour
{
    public float updateTime;
    public int m_loadingCache;
    // Filled by the scene loader from the prefab.
    public CanvasGroup canvasGroup = null!;
    public Text title = null!;

    private CanvasGroup Group
    {
        get
        {
            if (!canvasGroup)
                canvasGroup = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            return canvasGroup;
        }
    }

    public void Open()
    {
        Group.alpha = 1f;
        gameObject.SetActive(true);
        UIController.Instance.canPhysiceback = false;
        m_loadingCache++;
    }

    public void Close()
    {
        if (m_loadingCache <= 0)
        {
            m_loadingCache = 0;
            return;
        }
        m_loadingCache--;
        if (m_loadingCache > 0)
            return;
        Group.alpha = 0f;
        gameObject.SetActive(false);
        if (title)
            title.gameObject.SetActive(false);
        UIController.Instance.canPhysiceback = true;
    }

    /// <summary>Shows the loading message until the overlay is hidden.</summary>
    public void SetText(string text)
    {
        if (!title)
            return;
        title.gameObject.SetActive(true);
        title.text = text;
    }
}
