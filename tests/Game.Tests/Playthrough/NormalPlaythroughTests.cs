using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>The Normal story mission played through the keys and the mouse, opened by a won Easy.</summary>
public sealed class NormalPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new();
    public void Dispose() => play.Dispose();

    [Fact]
    public void Normal_wards_and_operation_area_to_the_boiler_room_door() => NormalRoute.ToTheBoilerRoomDoor(play);
}
