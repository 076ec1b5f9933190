using System.Globalization;
using Nightward.Framework.Data;

namespace Nightward.Framework.Core;

/// <summary>
/// A timer that keeps its elapsed time in the save file "LocalSave": rebuilt with the same id, it goes on from the
/// saved time. With <see cref="autoSave"/> it writes its entry at each new whole second; it deletes it on completion.
/// </summary>
public class LocalClock : Clock, ILocalSaveText
{
    public bool autoSave = true;
    public string subPath;

    public LocalClock(string uid)
        : this(uid, null)
    {
    }

    public LocalClock(string uid, float time)
        : this(uid, (float?)time)
    {
    }

    private protected LocalClock(string uid, float? time, string path = LocalSaveFile.LocalSaveName)
    {
        autoSave = true;
        subPath = path;
        if (time.HasValue)
            targetTime = time.Value;
        ID = uid;
        LocalSave.Read(this, subPath);
    }

    public virtual string localUid => ID?.ToString() ?? string.Empty;

    public virtual void ReadData(string? data)
    {
        if (data != null)
            currentTime = data.ToFloat();
        Subscribe();
    }

    public virtual string GetWriteDate() => TimeText(currentTime);

    // The time changes at every save: saved from the buffer, no string made.
    public virtual void WriteDate(ref SaveText text) => text.Append(currentTime);

    /// <summary>Writes the entry now, whatever <see cref="autoSave"/> says.</summary>
    public void Save() => LocalSave.Write(this, true, subPath);

    /// <summary>The save file of later writes and deletions.</summary>
    public void SetSavePath(string path) => subPath = path;

    private protected void Subscribe()
    {
        onSecond += SaveAtSecond;
        onComplete += DeleteAtComplete;
    }

    private protected static string TimeText(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private void SaveAtSecond(int second)
    {
        if (autoSave && currentTime <= targetTime)
            LocalSave.Write(this, true, subPath);
    }

    private void DeleteAtComplete() => LocalSave.Delete(this, subPath);
}

/// <summary>
/// A timer that keeps its elapsed time and the local date of the save in the save file "LocalServerClock":
/// rebuilt, it adds the real time that passed since, so it counts on while the game is closed.
/// </summary>
public class LocalServerClock : LocalClock
{
    public LocalServerClock(string uid)
        : base(uid, null, LocalSaveFile.ServerClockName)
    {
    }

    public LocalServerClock(string uid, float time)
        : base(uid, time, LocalSaveFile.ServerClockName)
    {
    }

    /// <summary>"elapsed_date": the date is invariant text, which holds no "_".</summary>
    public override void ReadData(string? data)
    {
        if (data != null)
        {
            string[] parts = data.Split('_');
            float elapsed = parts[0].ToFloat();
            // An entry without a date fails here and the restore ends: the time stays 0.
            DateTime saved = parts[1].ToDateTime();
            currentTime = (float)(elapsed + (TimeHelper.GetNow() - saved).TotalSeconds);
        }

        Subscribe();
    }

    public override string GetWriteDate() => TimeText(currentTime) + "_" + TimeHelper.GetNow().ToDateText();

    public override void WriteDate(ref SaveText text)
    {
        text.Append(currentTime);
        text.Append('_');
        text.Append(TimeHelper.GetNow(), ExtendUtil.DateTextFormat);
    }

    /// <summary>Stops as a timer does, then deletes its entry.</summary>
    public override void Stop()
    {
        base.Stop();
        LocalSave.Delete(this, subPath);
    }
}
