using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

/// <summary>Every item a props row names for the item view has an inspection model that loads and draws.</summary>
public sealed class WatchModelTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    public static TheoryData<string> BagModels()
    {
        var tables = Data.ContentPaths.Sources;
        var names = new TheoryData<string>();
        // Rows may share a model (the visitor's pass shows the certificate's): each model once.
        foreach (string model in tables[typeof(Nightward.Framework.Data.PropsData)].Cast<Nightward.Framework.Data.PropsData>()
                     .Select(r => r.bagPrefab).Where(m => !string.IsNullOrEmpty(m)).Distinct())
            names.Add(model);

        return names;
    }

    [Theory]
    [MemberData(nameof(BagModels))]
    public void The_inspection_model_loads_with_something_to_draw(string name)
    {
        var root = world.Load<GameObject>(PropEntity.WatchFolder + name + ".prefab");
        Assert.NotEmpty(root.GetComponentsInChildren<MeshRenderer>(true));
        // The preview camera frames about a metre round the stage's origin.
        var bounds = root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.bounds).ToList();
        Assert.All(bounds, b => Assert.True(b.max.Length() < 1f, name + " reaches " + b.max));
    }
}
