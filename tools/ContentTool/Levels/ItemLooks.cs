using System.Numerics;

namespace Nightward.LevelBuilder;

/// <summary>
/// The small pick-ups as they lie in the level: the item view's own shape of each (a key, a card, the hook) instead
/// of the kit's plain slab, which read as the same gold bar for all of them. They lie a little larger than life, as
/// the pistol on the counter does, so they still read at arm's length under a night lamp.
/// </summary>
internal static class ItemLooks
{
    /// <summary>How much larger than life a small item lies in the level.</summary>
    public const float LevelScale = 2f;

    // Long or bulky things grow less: they read at their own size.
    private static readonly Dictionary<string, float> Scales = new()
    {
        ["Dagger"] = 1.5f, ["InsulatingGloves"] = 1.3f, ["SmallIronHook"] = 1.6f,
    };

    // The hook lies along its shelf, not pointing into the wall where it shows only its end.
    private static readonly Dictionary<string, float> Yaws = new() { ["SmallIronHook"] = 90 };

    // The maps hang on notice boards, their face out of the board (the prop's +z): lying flat, they went unseen.
    private static readonly Dictionary<string, float> Pitches = new() { ["TeachingMap"] = 90, ["WardsMap"] = 90, ["OperationMap"] = 90 };

    private const uint MapPaper = 0xE4DCC0FF, MapInk = 0x3A4E7AFF, MapRoute = 0xC03A34FF, MapRoom = 0xB8C8A8FF;

    // The level's maps have no item view shape: a folded floor plan, its rooms, corridor and a marked route.
    private static KitPrefab Map(string name) => new KitPrefab(name)
        .Box("Left Leaf", new(-0.055f, 0.004f, 0), new(0.11f, 0.003f, 0.15f), MapPaper, euler: new(0, 0, 4))
        .Box("Right Leaf", new(0.055f, 0.004f, 0), new(0.11f, 0.003f, 0.15f), MapPaper, euler: new(0, 0, -4))
        .Box("Corridor", new(0, 0.0065f, 0), new(0.2f, 0.001f, 0.018f), MapInk)
        .Box("Room 1", new(-0.06f, 0.0065f, -0.04f), new(0.05f, 0.001f, 0.04f), MapRoom)
        .Box("Room 2", new(0.005f, 0.0065f, -0.04f), new(0.05f, 0.001f, 0.04f), MapRoom)
        .Box("Room 3", new(0.06f, 0.0065f, 0.045f), new(0.05f, 0.001f, 0.05f), MapRoom)
        .Box("Wall Line", new(0, 0.0066f, -0.018f), new(0.2f, 0.001f, 0.003f), MapInk)
        .Box("Route", new(0.02f, 0.0068f, 0.003f), new(0.12f, 0.001f, 0.005f), MapRoute)
        .Box("Mark", new(0.08f, 0.0068f, 0.003f), new(0.012f, 0.001f, 0.012f), MapRoute, euler: new(0, 45, 0));

    // A phone lying face up: a dark body, its lit screen and the home button.
    private static KitPrefab Phone() => new KitPrefab("CellPhone")
        .Box("Body", new(0, 0.005f, 0), new(0.07f, 0.01f, 0.14f), 0x1C1E22FF)
        .Box("Screen", new(0, 0.0105f, -0.006f), new(0.06f, 0.001f, 0.11f), 0x4A7CA8FF)
        .Cylinder("Button", new(0, 0.0105f, 0.058f), new(0.012f, 0.001f, 0.012f), 0x5A5E64FF);

    private static readonly Dictionary<string, KitPrefab> Own = new()
    {
        ["TeachingMap"] = Map("TeachingMap"),
        ["WardsMap"] = Map("WardsMap"),
        ["OperationMap"] = Map("OperationMap"),
        ["CellPhone"] = Phone(),
    };

    /// <summary>The level look of a small item of this kind, or null where it keeps the kit's slab.</summary>
    public static KitPrefab For(string kind) => Looks.TryGetValue(kind, out KitPrefab look) ? look : null;

    private static readonly Dictionary<string, KitPrefab> Looks = Build();

    public static IEnumerable<KitPrefab> All => Looks.Values;

    private static Dictionary<string, KitPrefab> Build()
    {
        var looks = new Dictionary<string, KitPrefab>();
        foreach (var p in WingLayout.Props.Where(p => p.Look == LevelKit.SmallItem).Select(p => p.Kind).Distinct())
        {
            KitPrefab shape = Own.TryGetValue(p, out KitPrefab own) ? own : WatchShapes.ByName.GetValueOrDefault(p);
            if (shape == null)
                continue;
            float scale = Scales.GetValueOrDefault(p, LevelScale);
            looks[p] = new KitPrefab("Item" + p).Nest("Shape", Vector3.Zero, scale, shape, Yaws.GetValueOrDefault(p), Pitches.GetValueOrDefault(p));
        }

        return looks;
    }
}
