namespace Nightward.Engine;

/// <summary>
/// Where the game keeps its per-user data and where it finds its content. Pure functions over their inputs so
/// that the resolution rules are testable without touching the real home folder.
/// </summary>
internal static class AppPaths
{
    /// <summary>
    /// The persistent data folder: an explicit folder (from <c>--data</c> or the options) wins, then the game's data
    /// variable (<see cref="EngineOptions.DataFolderVariable"/>), then the XDG data home, then ~/.local/share, each
    /// with the game's folder name. Separate installs and tests point one of the first two elsewhere so they never
    /// share a folder.
    /// </summary>
    public static string ResolveDataPath(string? explicitPath, EngineOptions identity, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(explicitPath))
            return Path.GetFullPath(explicitPath);

        if (!string.IsNullOrWhiteSpace(identity.DataFolderVariable))
        {
            var fromEnv = environment(identity.DataFolderVariable);
            if (!string.IsNullOrWhiteSpace(fromEnv))
                return Path.GetFullPath(fromEnv);
        }

        string folder = string.IsNullOrWhiteSpace(identity.DataFolderName) ? "game" : identity.DataFolderName;

        if (OperatingSystem.IsWindows())
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrWhiteSpace(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, string.IsNullOrWhiteSpace(identity.AppName) ? folder : identity.AppName);
        }

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, folder);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", folder);
    }

    /// <summary>
    /// The content folder (the one holding Bundles/). An explicit folder may name the content folder itself or a
    /// folder holding content/; otherwise we walk up from <paramref name="startDirectory"/>. Null when none is found.
    /// </summary>
    public static string? ResolveContentPath(string? explicitPath, string startDirectory)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            var full = Path.GetFullPath(explicitPath);
            if (!Directory.Exists(Path.Combine(full, "Bundles")) && Directory.Exists(Path.Combine(full, "content", "Bundles")))
                return Path.Combine(full, "content");
            return full;
        }

        if (string.IsNullOrEmpty(startDirectory))
            return null;
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Bundles")))
                return candidate;
        }

        return null;
    }
}
