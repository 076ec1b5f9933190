namespace Nightward.ModelBuild;

/// <summary>
/// Writes the model content: <c>dotnet run --project tools/ModelBuilder [-- CONTENT_BUNDLES_DIR]</c>. The files it
/// writes are committed; run it again after changing a definition here.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : FindBundles();
        if (root == null || !Directory.Exists(root))
        {
            Console.Error.WriteLine("ModelBuilder: no content/Bundles folder found; pass it as the first argument");
            return 1;
        }

        Hands.Write(root);
        foreach (var (name, node) in Weapons.PartModels())
            J.Write(root, "Weapon/WeaponPart/" + name + ".prefab", new System.Text.Json.Nodes.JsonObject { ["root"] = node.ToJson() });
        Monsters.Write(root);
        Gallery.Write(root);
        Console.WriteLine("ModelBuilder: wrote the models under " + root);
        return 0;
    }

    private static string FindBundles()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Nightward.slnx")))
                return Path.Combine(d.FullName, "content", "Bundles");
        }

        return null;
    }
}
