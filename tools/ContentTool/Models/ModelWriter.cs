namespace Nightward.ModelBuild;

/// <summary>
/// The model content: the hands, weapon, weapon part and monster models (prefabs, animator controllers, clips)
/// and the gallery scene, from the compact definitions here. The files are committed.
/// </summary>
internal static class ModelWriter
{
    /// <summary>Every file the definitions make, by path under the bundles folder, with its text.</summary>
    public static List<(string Path, string Text)> Files() => J.Collect(() =>
    {
        const string root = "";
        Hands.Write(root);
        foreach (var (name, node) in Weapons.PartModels())
            J.Write(root, "Weapon/WeaponPart/" + name + ".prefab", new System.Text.Json.Nodes.JsonObject { ["root"] = node.ToJson() });
        foreach (var (name, node) in Weapons.KnifeSkins())
            J.Write(root, "ArtWork/Weapon/" + name + ".prefab", new System.Text.Json.Nodes.JsonObject { ["root"] = node.ToJson() });
        Monsters.Write(root);
        LessonBoss.Write(root);
        Gallery.Write(root);
    });
}
