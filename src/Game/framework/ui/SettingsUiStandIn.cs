using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Framework.UI;

// The least of the UI framework that the settings need until the window manager provides it: the HUD layout
// group. The text and image components are the engine's UI components.

/// <summary>Settings group of the movable HUD layout; the layout is read on demand, so there is nothing to start or tick.</summary>
public class UILocationSetting : SettingConfig
{
    public override void Init()
    {
    }

    public override void Update()
    {
    }
}
