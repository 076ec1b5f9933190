using Nightward.Framework.Data;

namespace Nightward.ContentBuild;

/// <summary>Outcome of a content build.</summary>
public sealed class ContentBuildResult
{
    public List<ContentError> Errors { get; } = new();

    /// <summary>Rows written per config table.</summary>
    public Dictionary<string, int> RowCounts { get; } = new(StringComparer.Ordinal);

    public bool Success => Errors.Count == 0;

    /// <summary>References to missing assets that are listed as pending (not errors).</summary>
    public List<ContentError> Pending { get; } = new();

    /// <summary>Pending entries whose asset exists now.</summary>
    public List<string> StalePending { get; } = new();

    public int SoundsWritten { get; set; }

    public int PicturesWritten { get; set; }

    public int PictureCount { get; set; }
}

/// <summary>
/// Builds the packaged databases from the readable table sources: content/Tables/{Table}.json becomes the table
/// of that name in the encrypted "Config_lock.db", and "Data_lock.db" gets the empty save tables. Both go to
/// content/Chapter2/. A bad source fails the build and leaves the databases already there untouched.
/// </summary>
public static class ContentBuilder
{
    public const string Flag = "--build-content";
    public const string ConfigFileName = "Config_lock.db";
    public const string SaveFileName = "Data_lock.db";

    /// <summary>Columns a source row must give (ID always).</summary>
    private static readonly Dictionary<Type, string[]> requiredColumns = new()
    {
        [typeof(AudioData)] = new[] { nameof(AudioData.name), nameof(AudioData.path) },
        [typeof(DropData)] = new[] { nameof(DropData.propID), nameof(DropData.min), nameof(DropData.max), nameof(DropData.weight) },
        [typeof(AttributeTypeData)] = new[] { nameof(AttributeTypeData.targetID) },
        [typeof(MissionData)] = new[] { nameof(MissionData.difficulty), nameof(MissionData.mode) },
    };

    public static bool IsBuildCommand(string[] args) => args != null && Array.IndexOf(args, Flag) >= 0;

    /// <summary>Command line of the tool's build verb: [--content DIR] (the old flag is ignored). Returns the exit code.</summary>
    public static int Run(string[] args)
    {
        string contentDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content")
            {
                if (i + 1 >= args.Length)
                {
                    Console.Error.WriteLine($"error {ContentError.Code}: --content needs a folder");
                    return 2;
                }

                contentDir = args[++i];
            }
        }

        contentDir ??= FindContentFolder();
        if (contentDir == null || !Directory.Exists(contentDir))
        {
            Console.Error.WriteLine($"error {ContentError.Code}: content folder not found{(contentDir != null ? ": " + contentDir : "")}");
            return 2;
        }

        ContentBuildResult result;
        try
        {
            result = Build(contentDir);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error {ContentError.Code}: {contentDir}: the content could not be written: {e.Message}");
            return 1;
        }

        foreach (ContentError error in result.Errors)
            Console.Error.WriteLine(error.ToString());
        if (!result.Success)
        {
            Console.Error.WriteLine($"content build failed: {result.Errors.Count} error(s)");
            return 1;
        }

        Console.WriteLine($"content built: {result.RowCounts.Count} config tables, {result.RowCounts.Values.Sum()} rows -> {Path.Combine(contentDir, "Chapter2")}");
        Console.WriteLine($"sounds: {result.SoundsWritten} of {SoundSynth.Sounds.Count} made; pictures: {result.PicturesWritten} of {result.PictureCount} made");
        if (result.Pending.Count > 0)
            Console.WriteLine($"lint: {result.Pending.Count} reference(s) to assets listed as pending in {Path.Combine(IconSynth.RecipeFolder, ContentLint.PendingFile)}");
        foreach (string stale in result.StalePending)
            Console.WriteLine($"lint: {stale} exists now; take it off {ContentLint.PendingFile}");

        var bakeErrors = new List<ContentError>();
        int meshes = SceneNavMeshes.BakeAll(contentDir, bakeErrors);
        bakeErrors.ForEach(e => Console.Error.WriteLine(e));
        Console.WriteLine($"navigation meshes: {meshes} baked");
        return bakeErrors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The whole content build: reads the table sources and the picture recipes, lints every reference, and only
    /// when all is sound makes the sounds and pictures and writes both databases.
    /// </summary>
    public static ContentBuildResult Build(string contentDir)
    {
        var result = new ContentBuildResult();
        Dictionary<Type, List<object>> tables = ReadSources(Path.Combine(contentDir, "Tables"), result.Errors);
        if (!result.Success)
            return result;

        string recipes = IconSynth.RecipePath(contentDir);
        List<IconRecipe> pictures = File.Exists(recipes) ? IconSynth.ReadFile(recipes, result.Errors) : new List<IconRecipe>();
        if (!result.Success)
            return result;

        // Lint first, counting what is about to be made, so a broken reference writes nothing.
        ContentLint.Report lint = ContentLint.Run(contentDir, tables, madeAssets: MadeAssets(pictures, contentDir));
        result.Errors.AddRange(lint.Errors);
        result.Pending.AddRange(lint.Pending);
        result.StalePending.AddRange(lint.StalePending);
        if (!result.Success)
            return result;

        result.SoundsWritten = SoundSynth.Generate(contentDir);
        result.PictureCount = pictures.Count;
        result.PicturesWritten = IconSynth.Generate(pictures, Path.Combine(contentDir, "Bundles"));
        WriteDatabases(tables, Path.Combine(contentDir, "Chapter2"), result);
        return result;
    }


    /// <summary>
    /// The asset paths the build makes: the pictures of the recipes and the generated sounds, and with
    /// <paramref name="contentDir"/> the scenes' baked light.
    /// </summary>
    public static IEnumerable<string> MadeAssets(IEnumerable<IconRecipe> pictures, string contentDir = null) =>
        pictures.Select(p => p.Path).Concat(SoundSynth.Sounds.Select(s => SoundSynth.AssetPathOf(s.Name)))
            .Concat(contentDir == null ? Array.Empty<string>() : SceneLightBakes.MadeAssets(contentDir));

    /// <summary>Reads the table sources alone, and only when all are sound writes both databases (each through a temp file and a rename).</summary>
    public static ContentBuildResult Build(string tablesDir, string outputDir)
    {
        var result = new ContentBuildResult();
        Dictionary<Type, List<object>> tables = ReadSources(tablesDir, result.Errors);
        if (!result.Success)
            return result;

        WriteDatabases(tables, outputDir, result);
        return result;
    }

    private static void WriteDatabases(Dictionary<Type, List<object>> tables, string outputDir, ContentBuildResult result)
    {
        Directory.CreateDirectory(outputDir);
        string configPath = Path.Combine(outputDir, ConfigFileName);
        string savePath = Path.Combine(outputDir, SaveFileName);
        string configTemp = configPath + ".tmp";
        string saveTemp = savePath + ".tmp";
        try
        {
            ContentDatabaseWriter.WriteConfig(configTemp, tables);
            ContentDatabaseWriter.WriteSave(saveTemp);
            File.Move(configTemp, configPath, overwrite: true);
            File.Move(saveTemp, savePath, overwrite: true);
        }
        finally
        {
            TryDelete(configTemp);
            TryDelete(saveTemp);
        }

        foreach (var (type, rows) in tables)
            result.RowCounts[type.Name] = rows.Count;
    }

    /// <summary>The rows of every config table; a table without a source file is empty.</summary>
    public static Dictionary<Type, List<object>> ReadSources(string tablesDir, List<ContentError> errors)
    {
        var byName = ConfigTables.All.ToDictionary(t => t.Name, StringComparer.Ordinal);
        var tables = ConfigTables.All.ToDictionary(t => t, _ => new List<object>());
        if (!Directory.Exists(tablesDir))
        {
            errors.Add(new ContentError(tablesDir, 0, null, "table source folder not found"));
            return tables;
        }

        foreach (string path in Directory.EnumerateFiles(tablesDir).OrderBy(p => p, StringComparer.Ordinal))
        {
            string fileName = Path.GetFileName(path);
            if (fileName.StartsWith('.') || fileName.EndsWith('~') || fileName.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                continue;
            if (!fileName.EndsWith(".json", StringComparison.Ordinal))
            {
                errors.Add(new ContentError(path, 0, null, "a table source must be a .json file named after its table"));
                continue;
            }

            string table = Path.GetFileNameWithoutExtension(fileName);
            if (!byName.TryGetValue(table, out Type rowType))
            {
                string hint = byName.Keys.FirstOrDefault(k => string.Equals(k, table, StringComparison.OrdinalIgnoreCase));
                errors.Add(new ContentError(path, 0, null, hint != null ? $"unknown table {table} (did you mean {hint}?)" : $"unknown table {table}"));
                continue;
            }

            tables[rowType] = TableSource.ReadFile(rowType, path, RequiredColumns(rowType), errors);
        }

        return tables;
    }

    public static IReadOnlyCollection<string> RequiredColumns(Type rowType)
    {
        var names = new List<string> { nameof(ISqlData.ID) };
        if (requiredColumns.TryGetValue(rowType, out string[] more))
            names.AddRange(more);
        return names;
    }

    /// <summary>The content folder: the nearest "content" folder with a "Tables" folder above the program or the working folder.</summary>
    public static string FindContentFolder()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo dir = new(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Tables")))
                    return candidate;
            }
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
            // A leftover temp file is harmless: the next build overwrites it.
        }
    }
}
