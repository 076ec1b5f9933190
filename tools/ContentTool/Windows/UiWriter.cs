/*
 * Gathers the window trees of the listed window classes and turns each into a prefab path with its
 * JSON text. The pairs are made lazily, one per step of the enumeration, and what becomes of them
 * is left to the caller.
 */
using System.Text.Json.Nodes;
using Nightward.LevelBuilder;

namespace Nightward.UiBuilder;

/// <summary>Writes the window assets of the menu road, each as its prefab file under the bundles.</summary>
internal static class UiWriter
{
    public static IEnumerable<(string path, string text)> Files()
    {
        foreach (var (path, root) in MenuWindows.All().Concat(ResultWindows.All()).Concat(SettingWindows.All()).Concat(StoreWindows.All()).Concat(ExtraWindows.All()).Concat(RedeemWindows.All()).Concat(LayoutWindows.All()).Concat(TeachingWindows.All()).Concat(MetaWindows.All()).Concat(SpeedWindows.All()).Concat(TeachWindows.All()).Concat(GameTeachLabels.All())
                     .Concat(RootWindows.All()).Concat(BagWindows.All()).Concat(WeaponWindows.All()).Concat(DeviceWindows.All()).Concat(OfferWindows.All()).Concat(HudWindow.All()).Concat(Templates.All()))
        {
            // Two paths take their JSON from builders of their own, so the root that came with
            // them is ignored here.
            JsonObject json = path == "UI/StoreUI.prefab" ? StoreWindows.StoreJson() : path == TeachWindows.Path ? TeachWindows.Json() : root.ToJson();
            yield return (path, LevelJson.Write(new JsonObject { ["root"] = json }));
        }
    }
}
