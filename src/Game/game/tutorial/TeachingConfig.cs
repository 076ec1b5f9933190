using Nightward.Engine;
using Nightward.Game.Screens;

namespace Nightward.Game.Tutorial;

/// <summary>One teaching's help pages, as the teaching-page window shows them.</summary>
public class TeachingData : ITeachingEntry
{
    public string teachingID = "";
    public int titleID;
    public string labelIDs = "";
    public string sprits = "";
    public string describe = "";

    int ITeachingEntry.titleID => titleID;

    string ITeachingEntry.labelIDs => labelIDs;

    string ITeachingEntry.sprits => sprits;
}

/// <summary>The designer asset of teaching pages, one record a teaching.</summary>
public class TeachingConfig
{
    public const string Path = "Config/TeachingConfig.asset";

    public TeachingData[] teachingDatas = Array.Empty<TeachingData>();

    /// <summary>The record of the teaching id, or null.</summary>
    public TeachingData? Find(string teachingID)
    {
        foreach (TeachingData d in teachingDatas)
            if (d != null && d.teachingID == teachingID)
                return d;
        return null;
    }
}
