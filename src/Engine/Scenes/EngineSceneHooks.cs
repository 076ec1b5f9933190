namespace Nightward.Engine;

// Small additions to the scene model that the scene file loader needs.
public sealed partial class EngineHost
{
    /// <summary>The loaded scenes at this moment (a copy, safe to unload from while walking it).</summary>
    internal Scene[] LoadedScenesSnapshot()
    {
        var result = new Scene[LoadedSceneCount];
        for (int i = 0; i < result.Length; i++)
            result[i] = GetLoadedScene(i);
        return result;
    }
}
