/*
 * Measures the same texts twice, once from the font file through FontMetrics and once through the
 * window backend with a live Text, and requires equal widths. Layout tests without a window depend
 * on that match. It skips when there is no display or no font file.
 */
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Tests.UI;

namespace Nightward.Tests.Window;

/// <summary>
/// The layout tests measure texts without a window, from the font file: those widths are the window backend's
/// own, for Latin and Chinese text, in the sizes the windows use.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontMetricsWindowTests
{
    [SkippableFact]
    public void Widths_read_from_the_font_file_are_those_the_window_measures()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        FontMetrics font = FontMetrics.Game();
        Skip.If(font == null, "no UI font file on this machine");
        using var shots = new WindowShots(null);
        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Clock = new ManualFrameClock(1f / 30f),
            DataPath = Path.Combine(shots.Folder, "data"),
            WindowWidth = 640,
            WindowHeight = 360,
        });
        engine.Run(1);
        var text = new GameObject("label").AddComponent<Text>();
        (string s, int size)[] cases =
        {
            ("Ammunition can be made here", 18),
            ("Kills earn tokens to spend in the armory on weapons and ammunition:", 34),
            ("Max level", 16),
            ("WAVE 10/10 — 00:59", 44),
            ("击杀怪物可获得代币，用来在军械库购买武器和弹药：", 34),
            ("天赋让你更强，用记忆碎片学习。", 28),
            ("记忆碎片 ×12（已满级）", 20),
        };
        foreach (var (s, size) in cases)
        {
            text.fontSize = size;
            text.text = s;
            // The one label is reused, so size and text must both be set before each measurement.
            float window = backend.MeasureText(text)!.Value.X;
            // The limit covers the whole string, so small errors add up: 0.001 on each of 50
            // characters makes 0.05 and fails.
            Assert.True(Math.Abs(window - font.Width(s, size)) < 0.01f, $"\"{s}\" at {size}: the window measures {window}, the file gives {font.Width(s, size)}");
        }
    }
}
