using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

// The least of the encrypted save files that the start-up needs until they land. Drop this file then.

/// <summary>The save files.</summary>
public static class LocalSaveFile
{
    /// <summary>Start-up step; leaves the progress object as it is.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process) => process;

    /// <summary>Writes the files changed since the last tick.</summary>
    public static void Update()
    {
    }
}
