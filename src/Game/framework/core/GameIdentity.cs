using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>What the engine needs to know about the game's name: its data folder and its window title.</summary>
public static class GameIdentity
{
    public const string AppName = "Nightward";
    public const string DataFolderName = "nightward";
    public const string DataFolderVariable = "NIGHTWARD_DATA";

    public static EngineOptions ApplyTo(EngineOptions options)
    {
        options.AppName = AppName;
        options.DataFolderName = DataFolderName;
        options.DataFolderVariable = DataFolderVariable;
        options.WindowTitle ??= AppName;
        return options;
    }
}
