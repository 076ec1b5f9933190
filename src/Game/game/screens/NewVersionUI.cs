using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Game.Screens.NewVersion;

/// <summary>The notice about the coming version.</summary>
public class NewVersionUI : UIViewBase
{
    // Filled by the scene loader from the prefab.
    public UIBtnBase back = null!;
    public Transform pannel = null!;

    public override void OnChildStart()
    {
        back?.AddListener(OnBack);
        if (pannel != null)
        {
            float s = Tools.GetScreenScale();
            pannel.localScale = new Vector3(s, s, s);
        }
    }

    public void OnBack() => OnExit();
}
