/*
 * Rows that TableSource has already converted cleanly are checked here for faults inside their
 * text columns, where one string packs several entries. CheckRow picks the rules by the row's
 * runtime class and passes columns to SameLength, which compares entry counts, and Numbers, which
 * parses the entries. Both append to the caller's error list and return nothing, so the caller
 * learns the outcome from the list's growth.
 */
using Nightward.Framework.Data;

namespace Nightward.ContentBuild;

/// <summary>
/// Checks across the list columns of a row that the game reads position by position: lists that pair up must have
/// the same number of entries, and entries that must be numbers must read as numbers.
/// </summary>
internal static class TableChecks
{
    public static void CheckRow(object value, string file, int row, List<ContentError> errors)
    {
        // A row of a class with no case here passes without a check.
        switch (value)
        {
            case DropData d:
                SameLength(file, row, errors, (nameof(d.propID), d.propID), (nameof(d.min), d.min), (nameof(d.max), d.max), (nameof(d.weight), d.weight));
                Numbers(file, row, errors, nameof(d.propID), d.propID, '_', true);
                Numbers(file, row, errors, nameof(d.min), d.min, '_', true);
                Numbers(file, row, errors, nameof(d.max), d.max, '_', true);
                Numbers(file, row, errors, nameof(d.weight), d.weight, '_', false);
                break;
            case PropsData p:
                SameLength(file, row, errors, (nameof(p.costType), p.costType), (nameof(p.costCount), p.costCount));
                Numbers(file, row, errors, nameof(p.costType), p.costType, '_', true);
                Numbers(file, row, errors, nameof(p.costCount), p.costCount, '_', true);
                Numbers(file, row, errors, nameof(p.speedCostCount), p.speedCostCount, '_', true);
                Numbers(file, row, errors, nameof(p.MakeNum), p.MakeNum, '|', true);
                break;
            case MonsterData m:
                Numbers(file, row, errors, nameof(m.skill), m.skill, '_', true);
                break;
            case AchievementData a:
                SameLength(file, row, errors, (nameof(a.reward), a.reward), (nameof(a.rewardCount), a.rewardCount));
                Numbers(file, row, errors, nameof(a.rewardCount), a.rewardCount, '_', false);
                break;
            case DailyTaskData t:
                // Two separate pairings: rate, taskComplete and rewardCount line up group by
                // group, while reward, rewardRate and getDes line up reward by reward.
                SameLength(file, row, errors, (nameof(t.rate), t.rate), (nameof(t.taskComplete), t.taskComplete), (nameof(t.rewardCount), t.rewardCount));
                SameLength(file, row, errors, (nameof(t.reward), t.reward), (nameof(t.rewardRate), t.rewardRate), (nameof(t.getDes), t.getDes));
                Numbers(file, row, errors, nameof(t.rate), t.rate, '_', false);
                Numbers(file, row, errors, nameof(t.rewardRate), t.rewardRate, '_', false);
                Numbers(file, row, errors, nameof(t.taskComplete), t.taskComplete, '_', true);
                Numbers(file, row, errors, nameof(t.getDes), t.getDes, '_', true);
                // Each "_" group of rewardCount holds one "|" count per reward. With reward "1_2",
                // the text "5|6_7|8" gives two groups of two counts and passes, while "5|6_7"
                // fails at group "7".
                int choices = TableText.Split(t.reward).Length;
                foreach (string group in TableText.Split(t.rewardCount))
                {
                    if (TableText.Split(group, TableText.AltSeparator).Length != choices)
                    {
                        errors.Add(new ContentError(file, row, nameof(t.rewardCount), $"group \"{group}\" needs one count per reward ({choices}), separated by \"|\""));
                        // Leaves only the loop, so the first group of the wrong size is the last
                        // one looked at.
                        break;
                    }

                    Numbers(file, row, errors, nameof(t.rewardCount), group, '|', false);
                }

                break;
            // A bag pairs each propID entry with a count, so the guarded case must come before the
            // plain IapData case, which checks the counts alone.
            case IapData o when o.IsBag():
                SameLength(file, row, errors, (nameof(o.propID), o.propID), (nameof(o.propCount), o.propCount));
                Numbers(file, row, errors, nameof(o.propCount), o.propCount, '_', false);
                break;
            case IapData o:
                Numbers(file, row, errors, nameof(o.propCount), o.propCount, '_', false);
                break;
        }
    }

    private static void SameLength(string file, int row, List<ContentError> errors, params (string name, string text)[] lists)
    {
        // The first list passed is the yardstick, so at least one is needed. With propID "1_2_3"
        // and min "1_1", the error lands on min: 2 entries against 3. Every list that differs gets
        // its own error.
        int first = TableText.Split(lists[0].text).Length;
        foreach (var (name, text) in lists.Skip(1))
        {
            int count = TableText.Split(text).Length;
            if (count != first)
                errors.Add(new ContentError(file, row, name, $"has {count} \"_\" entries but {lists[0].name} has {first}"));
        }
    }

    private static void Numbers(string file, int row, List<ContentError> errors, string column, string text, char separator, bool whole)
    {
        foreach (string entry in TableText.Split(text, separator))
        {
            string e = entry.Trim();
            // Parsing uses the invariant culture, so "0.5" reads the same on any machine. Whole
            // entries must fit 64 bits, and "1.5" fails there. The finite test turns away "NaN"
            // and "Infinity", which float parsing accepts.
            bool ok = whole
                ? long.TryParse(e, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _)
                : float.TryParse(e, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);
            if (!ok)
            {
                errors.Add(new ContentError(file, row, column, $"entry \"{entry}\" is not a {(whole ? "whole number" : "number")}"));
                // One error per call is enough to reject the row, so later entries of the same
                // list go unreported.
                return;
            }
        }
    }
}
