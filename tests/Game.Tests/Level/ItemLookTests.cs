using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests.Level;

/// <summary>
/// The small pick-ups as they lie in the level's scenes: each in its own shape (a key's bow and teeth, a card's band,
/// the hook's grip and bend, a map's leaves), not the kit's one slab that made every one a gold bar; with nothing
/// solid to walk or see into, and small enough to stay on the bed, shelf or desk it lies on.
/// </summary>
public sealed class ItemLookTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("C2Easy", "SmallIronHook 107")]
    [InlineData("C2Easy", "InpatientDepartmentCard 106")]
    [InlineData("C2Easy", "DoubleKeyWard 112")]
    [InlineData("C2Easy", "TeachingMap 101")]
    [InlineData("C2Easy1", "EmergencyRoomKey 211")]
    [InlineData("C2Easy1", "WardsMap 202")]
    [InlineData("C2Easy1", "Dagger 209")]
    [InlineData("C2Easy2", "EntranceGuardCard 306")]
    [InlineData("C2Easy2", "InsulatingGloves 314")]
    public void A_small_pick_up_lies_in_its_own_shape(string scene, string prop)
    {
        var props = world.LoadScene(scene).GetRootGameObjects().First(g => g.name == "Props").transform;
        var item = props.Find(prop);
        Assert.NotNull(item);
        var pieces = item.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.name != "Glow" && !r.name.StartsWith("LookPoint")).ToList();
        Assert.True(pieces.Count >= 3, prop + " is " + pieces.Count + " plain piece(s)");
        Assert.Empty(item.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger));
        float reach = pieces.Max(r => MathF.Max(Vector3.Distance(r.bounds.min, item.position), Vector3.Distance(r.bounds.max, item.position)));
        Assert.InRange(reach, 0.05f, 0.35f);
    }
}
