namespace Nightward.Engine;

/// <summary>
/// Puts a scene's ambient light, fog and carried light into <see cref="RenderSettings"/> when it becomes
/// active, so scene files can carry their own mood.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);

    public bool fog;

    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);

    public float fogStart;

    public float fogEnd = 300f;

    public Color cameraLightColor = new(1f, 0.92f, 0.8f, 1f);

    public float cameraLightIntensity = 1f;

    public float cameraLightRange = 10f;

    /// <summary>See <see cref="RenderSettings.lightShoulder"/>; 0 leaves the light as it falls.</summary>
    public float lightShoulder;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.cameraLightColor = cameraLightColor;
        RenderSettings.cameraLightIntensity = cameraLightIntensity;
        RenderSettings.cameraLightRange = cameraLightRange;
        RenderSettings.lightShoulder = lightShoulder;
    }
}
