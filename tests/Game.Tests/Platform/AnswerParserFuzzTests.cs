/*
 * Feeds fixed and randomly built answer texts through Service<T>.AnswerHandler into
 * ConfigService.OnConfig and RedeemService.OnRedeem, and asserts that one callback comes out of
 * each service. Answer builds a nested JSON object, Mutate may damage it, and Feed runs the text
 * through both services and then through CDKey.FromRewardText. Hand-picked cases come from
 * KnownAnswers, the rest from a seeded generator.
 */
using System.Text;
using System.Text.Json.Nodes;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

/// <summary>
/// The answer handlers of the configuration and redeem services fed with garbled answers, straight through the
/// handler the link calls: whatever arrives, the caller hears exactly once, as a success or as a failure.
/// </summary>
public sealed class AnswerParserFuzzTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so console logging is off before any text
    /// is fed.
    /// </summary>
    public AnswerParserFuzzTests() => Nightward.Engine.Log.ConsoleEnabled = false;

    private static readonly string[] Keys = { "Error", "Result", "open", "param", "result", "context", "msg", "Element", "Skin", "" };

    /// <summary>
    /// Raw JSON fragments, pasted in as they stand, so quotes and escapes belong to the fragment.
    /// They cover wrong types, numbers too large for int, long or double, JSON carried inside a
    /// string with a repeated member, a NUL and a lone surrogate.
    /// </summary>
    private static readonly string[] Scalars =
    {
        "\"\"", "\"1\"", "\"x\"", "true", "false", "null", "0", "-0", "1", "3", "1.5", "1e999", "99999999999999999999",
        "-2147483649", "[]", "[1]", "{}", "\"{}\"", "\"{\\\"Element\\\":1,\\\"Element\\\":2}\"", "\"not json\"",
        "\"\\u0000\"", "\"\\ud800\"",
    };

    public static TheoryData<string> KnownAnswers => new()
    {
        "{\"Error\":\"\",\"Error\":\"\",\"Result\":[1]}",
        "{\"Error\":\"\",\"Error\":\"\",\"Result\":{\"open\":true,\"param\":\"{}\",\"result\":0,\"context\":\"{}\"}}",
        "{\"Error\":\"\",\"Result\":{\"open\":true,\"open\":false,\"param\":\"{}\"}}",
        "{\"Error\":\"\",\"Result\":{\"result\":0,\"result\":1,\"context\":\"{}\"}}",
        "{\"Error\":\"\",\"Result\":{\"open\":true,\"param\":\"{\\\"a\\\":1,\\\"a\\\":2}\",\"result\":0,\"context\":\"{\\\"Element\\\":1,\\\"Element\\\":2}\"}}",
        "{\"Error\":\"\",\"Result\":" + new string('[', 200) + new string(']', 200) + "}",
        "{\"Error\":\"1\",\"result\":{\"msg\":\"1\"}}",
        "{\"Error\":\"1\"}",
        "{\"Error\":\"\"",
        "\uFEFF{\"Error\":\"\"}",
        "",
        null,
    };

    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void Answers_that_cannot_be_read_as_expected_still_reach_one_callback(string answer) => Feed(answer);

    [Fact]
    public void Generated_answers_each_end_in_exactly_one_callback()
    {
        // The fixed seed gives the same sequence of texts in each run, so a failing text comes up
        // again.
        var random = new Random(1701);
        for (int i = 0; i < 3000; i++)
            Feed(Mutate(random, Answer(random, depth: 0)));
    }

    // Both services read the same text; each must call back once, and any reward text must build a key.
    private static void Feed(string text)
    {
        var config = new ConfigService();
        // Success and failure raise the same counter: a success followed by a failure gives 2 and
        // silence gives 0, and both break the assertion.
        int configCalls = 0;
        Service<ConfigService>.AnswerHandler("ActivityConfigHalvek2/HD_GetConfig",
            answer => config.OnConfig(E_ConfigType.RedeemEnable, answer, (_, _) => configCalls++, () => configCalls++))(text);
        Assert.True(configCalls == 1, "configuration callbacks " + configCalls + " for " + text);

        int redeemCalls = 0;
        string context = null;
        Service<RedeemService>.AnswerHandler("RedeemCodeHalvek2/HD_Redeem",
            answer => RedeemService.OnRedeem(answer, c => { redeemCalls++; context = c; }, _ => redeemCalls++))(text);
        Assert.True(redeemCalls == 1, "redeem callbacks " + redeemCalls + " for " + text);
        // The context stays null when the failure callback ran or the success callback passed
        // null, and then there is no reward text to check.
        if (context != null)
            Assert.NotNull(CDKey.FromRewardText(context));
        Assert.NotNull(CDKey.FromRewardText(text)); // the same garble as a reward text

    }

    private static string Answer(Random random, int depth)
    {
        var text = new StringBuilder("{");
        // The upper bound is exclusive, so an object has 0 to 4 members.
        int members = random.Next(0, 5);
        for (int m = 0; m < members; m++)
        {
            if (m > 0)
                text.Append(',');
            // Error and Result come most of the time, often twice.
            string key = random.Next(3) == 0 ? Keys[random.Next(Keys.Length)] : (m % 2 == 0 ? "Error" : "Result");
            // ToJsonString adds the quotes and any escapes, which keeps the empty key valid as
            // well.
            text.Append(JsonValue.Create(key).ToJsonString()).Append(':');
            // Nesting stops at depth 3, so there are at most four objects inside one another.
            // Otherwise a Result becomes an object two times in three.
            if (key == "Result" && depth < 3 && random.Next(3) > 0)
                text.Append(Answer(random, depth + 1));
            else if (key == "Error" && random.Next(2) == 0)
                text.Append("\"\"");
            else
                text.Append(Scalars[random.Next(Scalars.Length)]);
        }

        return text.Append('}').ToString();
    }

    private static string Mutate(Random random, string text)
    {
        // Values 3 to 7 reach the default branch, so about five texts in eight stay undamaged and
        // get past the JSON parser.
        switch (random.Next(8))
        {
            case 0:
                // The + 1 lets the cut keep the whole text, and a cut at 0 leaves an empty one.
                return text.Substring(0, random.Next(text.Length + 1));
            case 1:
                int at = random.Next(text.Length + 1);
                // Any ASCII character may come in, control characters, quotes and braces included.
                return text.Insert(at, ((char)random.Next(0, 128)).ToString());
            case 2:
                return "[" + text + "]";
            default:
                return text;
        }
    }
}
