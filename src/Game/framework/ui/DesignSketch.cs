using Nightward.Engine;

namespace Nightward.Framework.UI.EditorModule;

/// <summary>An authoring aid: a reference picture laid over a screen, shown opaque or half transparent.</summary>
public class DesignSketch : Behaviour
{
    [NonSerialized] public Image? image;

    public float touming = 0.5f;

    public float butouming = 1f;

    protected override void Awake() => image = GetComponent<Image>();

    public void Show() => SetAlpha(butouming);

    public void Hide() => SetAlpha(touming);

    private void SetAlpha(float alpha)
    {
        if (image)
            image.color = new Color(1f, 1f, 1f, alpha);
    }
}
