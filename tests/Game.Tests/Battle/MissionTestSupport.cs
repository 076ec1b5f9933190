using Microsoft.Data.Sqlite;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Tests.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Battle;

/// <summary>
/// Real encrypted databases in a temp folder: a packaged config database with the given rows, a fresh save
/// database, the battle save file and a headless engine for the preference store.
/// </summary>
internal sealed class MissionWorld : IDisposable
{
    private readonly TempFolder content = new();
    public readonly GameHost Host;

    /// <summary>The keyboard and mouse of the engine: nothing is pressed unless a test presses it.</summary>
    public readonly ScriptedInput Input = new();

    public MissionWorld(Action<SqliteConnection> fill)
    {
        Host = new GameHost(new GameParts { Content = content.Path, Input = Input, GameFrame = true });
        DataFolders.persistentDataPath = DataFolder;
        DataFolders.contentPath = content.Path;
        AppConfig.Use(AppConfig.Load(null, _ => null));
        Directory.CreateDirectory(Path.Combine(content.Path, "Chapter2"));
        string path = Path.Combine(content.Path, "Chapter2", DataInit.ConfigDb);
        using (var c = EmptyConfigDatabase.Create(path, AppConfig.Current.DatabasePassword))
        {
            fill?.Invoke(c);
        }

        StartData();
    }

    public string DataFolder => Host.DataPath;

    public EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    /// <summary>A new run of the game on the same files: engine, databases and save file opened again.</summary>
    public void Restart()
    {
        // What a quit writes.
        LocalSaveFile.Update();
        Host.Restart();
        DataFolders.persistentDataPath = DataFolder;
        DataFolders.contentPath = content.Path;
        StartData();
    }

    private static void StartData()
    {
        // No language table in these fixtures.
        DataInit.LoadTexts = p => p.SetComplete();
        var process = new AsyncLoadProcess();
        DataInit.Instance.Init(process);
        LocalSaveFile.Init(new AsyncLoadProcess());
    }

    public SqlService<MissionSaveData> Saves => DataMgr.Instance.GetSqlService<MissionSaveData>();

    public (int station, float time)? Row(int missionId)
    {
        MissionSaveData row = Saves.Where(r => r.missionID == missionId);
        return row == null ? null : (row.station, row.crossTime);
    }

    /// <summary>The progress rows as the database holds them, read past the cache.</summary>
    public List<MissionSaveData> RowsOnDisk() => SqlMapper.QueryAll<MissionSaveData>(DataInit.player);

    public void InitMissions()
    {
        MissionSystem.Instance.Init(new AsyncLoadProcess());
    }

    public void Dispose()
    {
        Host.Dispose();
        AppConfig.Use(null);
        DataInit.LoadTexts = Nightward.Framework.Data.Language.LoadTexts;
        content.Dispose();
    }
}
