using System.Globalization;
using System.Runtime.InteropServices;

namespace Nightward.Engine;

/// <summary>
/// What the game may know about the machine. Desktop answers: memory from the runtime, graphics memory from a
/// setting (the desktop offers no portable query), and a device id that is a random id made once per data folder,
/// never read from the hardware.
/// </summary>
public static class SystemInfo
{
    /// <summary>Environment setting for the graphics memory in MB, for machines that want another rating.</summary>
    public const string GraphicsMemoryVariable = "NIGHTWARD_GRAPHICS_MEMORY_MB";

    /// <summary>Assumed graphics memory: enough that a desktop is rated by its system memory alone.</summary>
    public const int DefaultGraphicsMemoryMB = 2048;

    /// <summary>File in the persistent data folder holding the device id.</summary>
    public const string DeviceIdFile = "device-id";

    private sealed class DeviceId
    {
        public string? Value;
    }

    private static string? detachedDeviceId;

    /// <summary>Memory the runtime may use, in MB (the container limit when there is one).</summary>
    public static int systemMemorySize
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes <= 0 ? 0 : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    /// <summary>Graphics memory in MB: the setting <see cref="GraphicsMemoryVariable"/> when it is a positive number, else the default.</summary>
    public static int graphicsMemorySize => ReadGraphicsMemory(Environment.GetEnvironmentVariable(GraphicsMemoryVariable));

    /// <summary>Processor clock in MHz where the system tells it (Linux), else 0.</summary>
    public static int processorFrequency
    {
        get
        {
            try
            {
                if (!OperatingSystem.IsLinux() || !File.Exists("/proc/cpuinfo"))
                    return 0;
                foreach (string line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (!line.StartsWith("cpu MHz", StringComparison.Ordinal))
                        continue;
                    int colon = line.IndexOf(':');
                    if (colon > 0 && double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz))
                        return (int)mhz;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            return 0;
        }
    }

    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static string deviceModel => "Desktop " + RuntimeInformation.OSArchitecture;

    /// <summary>
    /// 32 lower-case hex digits made at random on first use and kept in <see cref="DeviceIdFile"/> under the
    /// persistent data folder. When that file cannot be written the id holds for this run only (logged once).
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var e = EngineHost.Current;
            if (e == null || e.IsDisposed)
                return detachedDeviceId ??= NewId();
            var holder = e.GetOrAddService(() => new DeviceId());
            return holder.Value ??= LoadOrMakeId(Application.persistentDataPath);
        }
    }

    internal static int ReadGraphicsMemory(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return DefaultGraphicsMemoryMB;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int mb) && mb > 0)
            return mb;
        Log.Warning(GraphicsMemoryVariable + " is not a positive whole number of MB; using " + DefaultGraphicsMemoryMB);
        return DefaultGraphicsMemoryMB;
    }

    internal static string LoadOrMakeId(string folder)
    {
        string path = Path.Combine(folder, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (IsId(stored))
                    return stored;
                Log.Warning("device id file unreadable; making a new id");
            }
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning("device id file could not be read: " + x.Message);
        }

        string id = NewId();
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, id);
            File.Move(temp, path, true);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning("device id could not be kept, it holds for this run only: " + x.Message);
        }

        return id;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsId(string text)
    {
        if (text.Length != 32)
            return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        }

        return true;
    }
}
