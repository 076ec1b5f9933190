/*
 * Passes text straight to WindowScale's two parsers, so no case has to change an environment
 * variable.
 */
namespace Nightward.Tests.Window;

/// <summary>The window runs' settings read from the environment: a bad value falls back to the default.</summary>
public sealed class WindowScaleTests
{
    /// <summary>
    /// Spaces around the text and a capital X are accepted. A sign fails because only digits are
    /// parsed, 1280x720x1 splits into three parts, and 100x50 is below the 320x180 minimum.
    /// </summary>
    [Theory]
    [InlineData(null, 640, 360)]
    [InlineData("", 640, 360)]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 960X540 ", 960, 540)]
    [InlineData("1280", 640, 360)]
    [InlineData("1280x720x1", 640, 360)]
    [InlineData("-1280x720", 640, 360)]
    [InlineData("100x50", 640, 360)]
    [InlineData("wide x tall", 640, 360)]
    [InlineData("99999x99999", 640, 360)]
    public void The_window_size_is_read_or_defaults(string text, int width, int height)
    {
        Assert.Equal((width, height), WindowScale.ParseSize(text));
    }

    /// <summary>
    /// The range leaves out 0 and includes 1. NaN does parse as a float, but fails the comparison
    /// with 0 and so falls back.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData("1", 1f)]
    [InlineData("0.25", 0.25f)]
    [InlineData("0", 0.5f)]
    [InlineData("1.5", 0.5f)]
    [InlineData("-0.5", 0.5f)]
    [InlineData("NaN", 0.5f)]
    [InlineData("half", 0.5f)]
    public void The_render_scale_is_read_or_defaults(string text, float scale)
    {
        Assert.Equal(scale, WindowScale.ParseScale(text));
    }
}
