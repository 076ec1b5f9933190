using System.Globalization;
using Nightward.Framework.Core;

namespace Nightward.Game.Battle;

/// <summary>
/// A save key made of a difficulty's name and the rest of the key, kept until the difficulty or the number in it
/// changes: every save asks every saved object for its key.
/// </summary>
public struct DifficultyKey
{
    private string? text;
    private int difficulty;
    private int number;

    /// <summary>The difficulty's name (as the enum writes it) followed by <paramref name="rest"/>.</summary>
    public string Of(int difficulty, string rest) => Of(difficulty, rest, int.MinValue);

    /// <summary>The same followed by <paramref name="number"/>, unless that is int.MinValue.</summary>
    public string Of(int difficulty, string rest, int number)
    {
        if (text == null || this.difficulty != difficulty || this.number != number)
        {
            string name = EnumText<MissionDifficulte>.Of((MissionDifficulte)difficulty);
            text = number == int.MinValue ? name + rest : name + rest + number.ToString(CultureInfo.InvariantCulture);
            this.difficulty = difficulty;
            this.number = number;
        }
        return text;
    }
}
