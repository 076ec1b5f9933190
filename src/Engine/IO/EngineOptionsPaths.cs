namespace Nightward.Engine;

public sealed partial class EngineOptions
{
    /// <summary>The data folder an engine made with these options uses (the caller may read it before the engine exists).</summary>
    public string ResolveDataPath() => AppPaths.ResolveDataPath(DataPath ?? ArgumentValue(Arguments, "--data"), this);

    /// <summary>The content folder an engine made with these options uses; null when none is found.</summary>
    public string? ResolveContentPath() => AppPaths.ResolveContentPath(ContentRoot ?? ArgumentValue(Arguments, "--content"), AppContext.BaseDirectory);
}
