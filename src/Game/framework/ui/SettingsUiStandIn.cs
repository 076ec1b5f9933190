using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Framework.UI;

// The least of the UI framework that the settings, the texts and the icons need until the window manager lands:
// a text and an image component and the HUD layout group. Everything else reaches the UI only through these
// three names, so this file is the one to drop (or to point at the real types) then.

/// <summary>A UI text: what it shows.</summary>
public class Text : Component
{
    public string text = "";
}

/// <summary>A UI image: the sprite it shows (none shows nothing).</summary>
public class Image : Component
{
    public Sprite sprite;
}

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
