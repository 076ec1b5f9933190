using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Nightward.Engine;

public static partial class Application
{
    private static long reachabilityCheckedAt = long.MinValue;
    private static NetworkReachability reachability;

    /// <summary>Per-user folder for saves and preferences (created on first use).</summary>
    public static string persistentDataPath => EngineIo.Current.DataPath;

    /// <summary>The content folder (holding Bundles/); null when none was found.</summary>
    public static string? contentPath => EngineIo.Current.ContentPath;

    /// <summary>The game's version, e.g. "0.1.0" (informational version without build metadata).</summary>
    public static string version => VersionOf(Assembly.GetEntryAssembly()) ?? VersionOf(typeof(Application).Assembly) ?? "0.0.0";

    /// <summary>The desktop system the game runs on.</summary>
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The user's interface language.</summary>
    public static SystemLanguage systemLanguage => SystemLanguageMap.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// A cheap guess: reachable when any non-loopback network interface is up. Checked at most once every few
    /// seconds so that callers may ask every frame.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            long now = Environment.TickCount64;
            if (reachabilityCheckedAt != long.MinValue && now - reachabilityCheckedAt < 3000)
                return reachability;
            reachabilityCheckedAt = now;
            reachability = ProbeNetwork();
            return reachability;
        }
    }

    /// <summary>Replaces the program that opens web pages (tests); null restores the system one.</summary>
    internal static Action<ProcessStartInfo>? UrlLauncher { get; set; }

    /// <summary>
    /// Opens an http or https address in the user's browser. Anything else is refused and logged: the address
    /// may come from content or a server and must never reach a shell or name a local program.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!TryMakeBrowserStart(url, out var start))
        {
            Log.Warning("OpenURL refused: only http and https addresses are opened");
            return false;
        }

        try
        {
            if (UrlLauncher != null)
                UrlLauncher(start);
            else
                using (Process.Start(start)) { }
            return true;
        }
        catch (Exception e)
        {
            Log.Error("OpenURL: could not start " + start.FileName + ": " + e.Message);
            return false;
        }
    }

    internal static bool TryMakeBrowserStart(string url, [NotNullWhen(true)] out ProcessStartInfo? start)
    {
        start = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(uri.Host))
            return false;

        // AbsoluteUri is escaped: no spaces or quotes survive into the argument.
        var address = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL handler, not cmd.exe: the address is checked above and passed as the only item.
            start = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
        }

        return true;
    }

    private static NetworkReachability ProbeNetwork()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception e)
        {
            Log.Warning("network check failed: " + e.Message);
        }

        return NetworkReachability.NotReachable;
    }

    private static string? VersionOf(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
            return null;
        int plus = text.IndexOf('+');
        return plus >= 0 ? text.Substring(0, plus) : text;
    }
}
