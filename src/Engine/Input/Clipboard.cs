namespace Nightward.Engine;

/// <summary>A system clipboard a backend offers (the input source may be one).</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>
/// The clipboard of the current engine: the system's when the engine's input source offers one, otherwise one kept
/// in memory for the engine (headless and in tests).
/// </summary>
public static class Clipboard
{
    private sealed class MemoryClipboard : IClipboard
    {
        private string text = "";

        public string GetText() => text;

        public void SetText(string value) => text = value ?? "";
    }

    private static IClipboard? For(EngineHost? engine)
    {
        if (engine == null || engine.IsDisposed)
            return null;
        return engine.InputSource as IClipboard ?? engine.GetOrAddService(() => new MemoryClipboard());
    }

    /// <summary>The clipboard's text; empty when there is none or it cannot be read.</summary>
    public static string text
    {
        get
        {
            try
            {
                return For(EngineHost.Current)?.GetText() ?? "";
            }
            catch (Exception e)
            {
                Log.Warning("clipboard could not be read: " + e.Message);
                return "";
            }
        }
        set
        {
            try
            {
                For(EngineHost.Current)?.SetText(value ?? "");
            }
            catch (Exception e)
            {
                Log.Warning("clipboard could not be written: " + e.Message);
            }
        }
    }
}
