using System.Globalization;
using Nightward.Engine;

namespace Nightward.Tests.Framework;

/// <summary>Runs a block under another culture and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture, uiCulture;

    public CultureScope(string name)
    {
        culture = CultureInfo.CurrentCulture;
        uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}

/// <summary>Collects engine log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    private void OnLine(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose() => Log.MessageLogged -= OnLine;
}

/// <summary>Tests that change what the whole process shares (the console's writers, the environment) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide";
}
