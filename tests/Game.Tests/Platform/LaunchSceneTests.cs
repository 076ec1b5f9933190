/*
 * Runs LaunchScene.Choose over a table of setting values and checks both the scene name it returns
 * and whether it logged a warning that names the setting. The runner builds the class anew for
 * each row, so a warning from one row cannot satisfy another.
 */
using Nightward.Engine;
using Nightward.Platform;
using Nightward.Tests.Framework;
using Nightward.Tests.Level;

namespace Nightward.Tests.Platform;

public sealed class LaunchSceneTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Theory]
    [InlineData(null, "Launch", false)]
    [InlineData("", "Launch", false)]
    [InlineData("Launch", "Launch", false)]
    [InlineData("LaunchRMonster", "LaunchRMonster", false)]
    [InlineData("NoSuchLaunch", "Launch", true)]
    [InlineData("../Scenes/LaunchRMonster", "Launch", true)]
    public void The_setting_picks_a_launch_scene_that_exists_else_the_default(string setting, string expected, bool warned)
    {
        Assert.Equal(expected, LaunchScene.Choose(setting));
        // Null and empty pass silently as unset.
        Assert.Equal(warned, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(LaunchScene.Setting)));
    }
}
