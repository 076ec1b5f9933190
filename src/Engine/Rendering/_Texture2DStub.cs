// Stand-in until the asset types land; delete this file when they do.
namespace Nightward.Engine;

public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }
    public string path { get; internal set; }
    public string filePath { get; internal set; }
    public byte[] bytes { get; internal set; }
    public Color32[] pixels { get; private set; }
    internal int version;

    public void SetPixels32(Color32[] colors)
    {
        pixels = (Color32[])colors.Clone();
        version++;
    }
}
