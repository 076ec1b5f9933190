using System.Numerics;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>UI objects for the window tests' canvases.</summary>
internal static class UINodes
{
    /// <summary>An object with a rectangle under <paramref name="parent"/>, with an image when it has a colour.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 pos, Color? color = null, Sprite? sprite = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        if (color is { } c)
        {
            var image = go.AddComponent<Image>();
            image.color = c;
            image.sprite = sprite;
        }
        return rt;
    }
}
