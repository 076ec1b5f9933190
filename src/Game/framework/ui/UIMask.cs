using System.Numerics;
using Nightward.Engine;

namespace Nightward.Framework.UI;

/// <summary>The full-screen input blocker; its look is plain (usually invisible) or dimmed with a busy dot.</summary>
public class UIMask : Behaviour
{
    // Filled by the scene loader from the prefab.
    public Image bg = null!;
    public Transform dot = null!;
    public Vector3 speed;
    public Color maskColor = new(0f, 0f, 0f, 0.5f);
    public Color normalColor = new(0f, 0f, 0f, 0f);
    public bool showMask;

    public List<object> freezeList => UICommpont.GetFreezeList();

    public void ShowMask()
    {
        if (bg)
            bg.color = maskColor;
        if (dot)
            dot.gameObject.SetActive(true);
        showMask = true;
    }

    public void HideMask()
    {
        if (bg)
            bg.color = normalColor;
        if (dot)
            dot.gameObject.SetActive(false);
        showMask = false;
    }
}
