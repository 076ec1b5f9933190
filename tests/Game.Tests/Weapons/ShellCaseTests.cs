/*
 * Steps a shell case by hand and checks its life from the throw to its return to the pool.
 * ThrowShellCase starts the spin and the timer, Step advances both by the time it is given, and
 * the return shows as the object going inactive with its timer and throw flag reset.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

/// <summary>A pooled shell case spins from its throw, lies still at its first contact and goes back 4 s after its throw.</summary>
public sealed class ShellCaseTests : IDisposable
{
    private readonly WeaponWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The Rigidbody goes on first, so it is already there when ShellCase is added.
    /// </summary>
    private static ShellCase Case()
    {
        var go = new GameObject("Shell");
        go.AddComponent<Rigidbody>();
        return go.AddComponent<ShellCase>();
    }

    [Fact]
    public void A_thrown_case_spins_until_it_is_returned_four_seconds_later_and_a_new_throw_starts_again_from_zero()
    {
        ShellCase shell = Case();
        shell.ThrowShellCase(new Vector3(0, 1, 0), new Vector3(1, 2, 3));
        Assert.True(shell.isThrow);
        Assert.InRange(shell.rotateForce, 30f, 200f);
        Assert.Equal(new Vector3(1, 2, 3), shell.pos);

        // 199 steps of 0.02 s come to 3.98 s, just short of the return.
        for (int i = 0; i < 199; i++)
            shell.Step(0.02f);
        Assert.True(shell.isThrow, "it stopped spinning without touching anything");
        Assert.True(shell.gameObject.activeSelf);
        // Four seconds of 0.02 s steps, give or take the rounding of their sum.
        for (int i = 0; i < 3 && shell.gameObject.activeSelf; i++)
            shell.Step(0.02f);
        Assert.False(shell.gameObject.activeSelf);
        Assert.Equal((0f, false), (shell._time, shell.isThrow));

        shell.gameObject.SetActive(true);
        // The object is activated by hand, as a reuse would do, and the timer must count from 0
        // and not from the earlier throw.
        shell.ThrowShellCase(Vector3.UnitY, Vector3.Zero);
        shell.Step(0.02f);
        Assert.Equal(0.02f, shell._time, 4);
        Assert.True(shell.isThrow);
    }

    [Fact]
    public void While_the_game_clock_is_paused_the_return_time_does_not_run()
    {
        ShellCase shell = Case();
        shell.ThrowShellCase(Vector3.UnitY, Vector3.Zero);
        // A thousand steps of zero length: the return depends on the time passed in, not on the
        // number of steps.
        for (int i = 0; i < 1000; i++)
            shell.Step(0f);
        Assert.True(shell.gameObject.activeSelf);
        Assert.Equal(0f, shell._time);
    }
}
