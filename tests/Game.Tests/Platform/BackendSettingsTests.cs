/*
 * Checks how AppConfig builds its settings: built-in defaults first, then the values of a JSON
 * file, then environment variables. Further tests show that WithSetting leaves the configuration
 * as it was when a value does not fit, and that ToString leaves out keys, passwords and addresses.
 */
using Nightward.Framework.Data;

namespace Nightward.Tests.Platform;

public class BackendSettingsTests
{
    [Fact]
    public void Defaults_keep_the_backend_offline_with_the_known_keys()
    {
        // With no folder and a lookup that finds nothing, just the built-in defaults remain.
        AppConfig config = AppConfig.Load(null, _ => null);
        Assert.Equal("", config.BrokerAddress);
        Assert.Equal(3563, config.BrokerPort);
        Assert.Equal(("", ""), (config.BrokerUserName, config.BrokerPassword));
        Assert.False(config.BrokerEncrypted);
        Assert.Equal(("", ""), (config.RankingAddress, config.RankingAddressChina));
        Assert.Equal("vigils", config.RankingSignWord);
        Assert.Equal("Rb4wQ!xT7n-Ke2;pV9s&Lm6]Dy3%Gu8", config.SocketAesKey);
        Assert.Equal(("Qm7vTzw2HsA=", "Kd3rWnoY5uc="), (config.DesKey, config.DesIV));
        Assert.False(config.NetworkDebugLog);
    }

    [Fact]
    public void File_values_and_then_the_environment_are_applied()
    {
        string folder = Directory.CreateTempSubdirectory("nw-config").FullName;
        File.WriteAllText(Path.Combine(folder, AppConfig.FileName),
            "{\"brokerAddress\":\"mq.example\",\"brokerPort\":4000,\"brokerEncrypted\":true,\"rankingAddress\":\"https://rank.example/\",\"brokerPassword\":\"pw\"}");
        // The port is set in both places to show the order: the file says 4000, the environment
        // 4100, and 4100 must win. The sign word comes from the environment alone.
        var env = new Dictionary<string, string> { ["NIGHTWARD_BROKER_PORT"] = "4100", ["NIGHTWARD_RANK_WORD"] = "lumens" };
        // GetValueOrDefault returns null for a variable that is not set, and the file's value then
        // stays.
        AppConfig config = AppConfig.Load(folder, k => env.GetValueOrDefault(k));
        Directory.Delete(folder, true);

        Assert.Equal("mq.example", config.BrokerAddress);
        Assert.Equal(4100, config.BrokerPort);
        Assert.True(config.BrokerEncrypted);
        // The slash at the end of the file's address is dropped on loading.
        Assert.Equal("https://rank.example", config.RankingAddress);
        Assert.Equal("lumens", config.RankingSignWord);
        Assert.Equal("pw", config.BrokerPassword);
    }

    /// <summary>
    /// Each row breaks one rule: a port outside 1 to 65535, a scheme or host that is not accepted,
    /// a sign word with a capital or one letter short, a malformed key, a word that is no boolean,
    /// and a negative timeout.
    /// </summary>
    [Theory]
    [InlineData("brokerPort", "0")]
    [InlineData("brokerPort", "70000")]
    [InlineData("rankingAddress", "http://rank.example")] // plain http only to this machine
    [InlineData("rankingAddress", "ftp://rank.example")]
    [InlineData("rankingSignWord", "Vigils")]
    [InlineData("rankingSignWord", "vigil")]
    [InlineData("desKey", "short")]
    [InlineData("brokerEncrypted", "maybe")]
    [InlineData("mqttRequestTimeout", "-1")]
    public void Values_that_do_not_fit_are_ignored(string key, string value)
    {
        AppConfig defaults = AppConfig.Load(null, _ => null);
        Assert.Equal(defaults.ToString(), defaults.WithSetting(key, value).ToString());
    }

    [Fact]
    public void Secrets_and_endpoints_never_appear_in_the_text_form()
    {
        AppConfig config = AppConfig.Load(null, _ => null)
            .WithSetting("brokerAddress", "mq.example")
            .WithSetting("brokerPassword", "hunter2")
            .WithSetting("rankingAddress", "https://rank.example")
            .WithSetting("socketAesKey", "packet-key");
        string text = config.ToString();
        // The first four entries were set above, while the last three are parts of default values,
        // so defaults must be hidden too.
        foreach (string secret in new[] { "mq.example", "hunter2", "rank.example", "packet-key", "vigils", "Rb4wQ", "Qm7v" })
            Assert.DoesNotContain(secret, text);
        // An ordinary setting must still show, so an empty text form would not pass.
        Assert.Contains("BrokerPort=3563", text);
    }
}
