using System.Numerics;
using Nightward.Game.Level;

namespace Nightward.Tests.Playthrough;

/// <summary>The Hard and abyss story missions played through the keys and the mouse.</summary>
public sealed class HardPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    // Opened from the menu behind its offer once the difficulty before is won: the props stand at abyss too (a
    // prop's default difficulties leave abyss out), ward 1 is boarded and the handle on the washroom shelf opens ward 2.
    [Theory]
    [InlineData(HardRoute.Hard)]
    [InlineData(HardRoute.Abyss)]
    public void From_the_menu_past_the_boarded_ward_with_the_washroom_handle_into_ward_2(int difficulty)
    {
        HardRoute.StartFromTheMenu(play, difficulty);
        HardRoute.ExpectTheHardFirstSection();
        EasyRoute.IntoTheWards(play, armed: true, difficulty);
        HardRoute.OpenWardTwo(play);
        Assert.Contains("washroom handle", play.Milestones);
    }
}
