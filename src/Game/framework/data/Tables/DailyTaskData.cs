// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per daily task.</summary>
public class DailyTaskData : ISqlData
{
    public string getDes { get; set; } = "";
    public int ID { get; set; }
    public string icon { get; set; } = "";
    public int taskName { get; set; }
    public int taskContent { get; set; }
    public string reward { get; set; } = "";
    public string rewardRate { get; set; } = "";
    public string rewardCount { get; set; } = "";
    public int index { get; set; }
    public int canDouble { get; set; }
    public string rate { get; set; } = "";
    public string taskComplete { get; set; } = "";
    public int autoMustShow { get; set; }
    public string field { get; set; } = "";
    public string channel { get; set; } = "";

    public bool IsFixed() => autoMustShow == 1;

    /// <summary>Full class name of the task's kind.</summary>
    public string GetClassName() => TableClasses.DailyTaskPrefix + field;

    public TResult? CreateKind<TArgs, TResult>(ClassRegistry<TArgs, TResult>? registry, TArgs args) where TResult : class =>
        registry?.Create(field, args);

    /// <summary>The terms of one task drawn with the game's random picks.</summary>
    public DailyTaskTerms MakeTerms()
    {
        var source = Nightward.Framework.Core.RandomHelper.Source;
        return MakeTerms(source.Range(0f, 1f), source.Range(0f, 1f));
    }

    /// <summary>
    /// The terms of one task for two uniform rolls: the difficulty by the weights of <see cref="rate"/>, its target
    /// and its "|" group of counts, then the reward choice by <see cref="rewardRate"/> with the count and the claim
    /// text at that choice. Without any weight the first difficulty or choice is taken, so bad data still makes a task.
    /// </summary>
    public DailyTaskTerms MakeTerms(double difficultyRoll, double rewardRoll)
    {
        int difficulty = Math.Max(0, TableText.PickWeighted(TableText.SplitFloats(rate), difficultyRoll));
        int target = TableText.At(TableText.SplitInts(taskComplete), difficulty);
        float[] counts = TableText.SplitFloats(TableText.At(TableText.Split(rewardCount), difficulty), TableText.AltSeparator);
        int choice = Math.Max(0, TableText.PickWeighted(TableText.SplitFloats(rewardRate), rewardRoll));
        string rewardID = TableText.At(TableText.Split(reward), choice).Trim();
        int claimText = TableText.At(TableText.SplitInts(getDes), choice);
        return new DailyTaskTerms(difficulty, target, choice, rewardID, TableText.At(counts, choice), claimText);
    }
}

/// <summary>The drawn terms of a daily task.</summary>
public readonly record struct DailyTaskTerms(int difficulty, int target, int rewardChoice, string rewardID, float rewardCount, int getDes);
