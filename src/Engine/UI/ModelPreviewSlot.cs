namespace Nightward.Engine;

/// <summary>
/// Shows a preview camera's picture in the raw image on the same object: the image draws the camera's
/// <see cref="Camera.targetTexture"/> while the camera is on, and nothing while it is off (so a stale picture of the
/// last model never shows). With <see cref="cropToFit"/> the picture is cut to the slot's shape instead of being
/// stretched, centred.
/// </summary>
public sealed class ModelPreviewSlot : Behaviour
{
    public Camera? camera;

    public bool cropToFit = true;

    [NonSerialized] private RawImage? raw;

    /// <summary>Whether the slot shows a picture now.</summary>
    public bool showing => raw is not null && raw && raw.enabled && raw.renderTexture is not null;

    protected override void Awake() => raw = gameObject.GetComponent<RawImage>() ?? gameObject.AddComponent<RawImage>();

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Follows the camera now (the slot also does so every frame).</summary>
    public void Refresh()
    {
        if (raw is null || !raw)
            return;
        var texture = camera is not null && camera && camera.isActiveAndEnabled ? camera.targetTexture : null;
        if (texture is not null && !texture)
            texture = null;
        raw.renderTexture = texture;
        raw.enabled = texture is not null;
        if (texture is null || !cropToFit)
            return;
        var size = raw.rectTransform.rect.size;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        float slot = size.X / size.Y, picture = texture.width / (float)texture.height;
        // Keep the picture's middle: the slot's shape cut out of it.
        raw.uvRect = slot >= picture
            ? new Rect(0f, (1f - picture / slot) / 2f, 1f, picture / slot)
            : new Rect((1f - slot / picture) / 2f, 0f, slot / picture, 1f);
    }
}
