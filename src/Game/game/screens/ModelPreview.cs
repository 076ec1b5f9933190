using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Game.Screens;

/// <summary>Anything with a preview model.</summary>
public interface IWatchObject
{
    /// <summary>None until loaded, and for an item without a model.</summary>
    GameObject? uiModel { get; }

    /// <summary>Loads the model when needed and hands it over (at once when it is loaded); none when there is no model.</summary>
    void GetUIModel(Action<GameObject?> callback);
}

/// <summary>
/// The off-screen preview stage: one model per screen slot under "UIRoot/3DParent/CreatPoint", the preview
/// camera and its lights on while any slot is open, and drags that turn the models. A model that arrives after
/// a newer request stays hidden.
/// </summary>
public class UI3DShow : MonoSingleton<UI3DShow>
{
    public readonly Dictionary<string, IWatchObject> currModel = new(StringComparer.Ordinal);

    // Filled by the scene loader from the prefab.
    public Camera camera = null!;
    public float rotateSpeed = 5f;
    public Light[] realtimeLight = Array.Empty<Light>();
    public GameObject lightProbe = null!;

    [NonSerialized] public IWatchObject? onLoadWatch;

    /// <summary>Whether the device tier asks for the cheaper stage lighting.</summary>
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<bool> lowQuality = () => GraphicSetting.graphicSetting.Tier == QualityType.Low;
    }

    public static Func<bool> lowQuality { get => GameSession.Of<SessionState>().lowQuality; set => GameSession.Of<SessionState>().lowQuality = value; }

    public void OnShow(string key, IWatchObject watch) => OnShow(key, watch, Vector3.Zero);

    public void OnShow(string key, IWatchObject watch, Vector3 rotation)
    {
        if (watch == null)
            return;
        if (camera)
        {
            camera.gameObject.SetActive(true);
            // A camera without its picture would draw over the screen: it draws into the shared preview picture.
            if (camera.targetTexture == null)
                PreviewTextures.WhenCommon(t =>
                {
                    if (camera && camera.targetTexture == null && t != null)
                        camera.targetTexture = t;
                });
        }
        if (currModel.TryGetValue(key, out IWatchObject? old) && old?.uiModel is { } oldModel && oldModel)
            oldModel.SetActive(false);
        currModel[key] = watch;
        onLoadWatch = watch;
        watch.GetUIModel(model =>
        {
            if (!model)
                return;
            Transform? point = UICommpont.creatPoint3D;
            if (point)
                model.transform.SetParent(point, false);
            model.SetActive(onLoadWatch == watch);
            model.transform.localEulerAngles = rotation;
            if (onLoadWatch == watch)
                onLoadWatch = null;
        });

        bool low = lowQuality();
        foreach (Light l in realtimeLight)
        {
            if (l)
                l.enabled = !low;
        }
        if (low && lightProbe)
            lightProbe.SetActive(true);
    }

    public void OnClose(string key)
    {
        if (currModel.TryGetValue(key, out IWatchObject? watch))
        {
            if (watch?.uiModel is { } model && model)
            {
                model.SetActive(false);
                model.transform.localEulerAngles = Vector3.Zero;
            }
            currModel.Remove(key);
        }
        if (currModel.Count > 0)
            return;
        foreach (Light l in realtimeLight)
        {
            if (l)
                l.enabled = false;
        }
        if (lightProbe)
            lightProbe.SetActive(false);
        if (camera)
            camera.gameObject.SetActive(false);
    }

    /// <summary>Turns every shown model about the world's up axis by −v.x × speed × unscaled frame time degrees.</summary>
    public void OnRotateModel(Vector2 v)
    {
        float degrees = -v.X * rotateSpeed * TimeHelper.unscaledDeltaTimeIgnorePause;
        foreach (IWatchObject watch in currModel.Values)
        {
            if (watch?.uiModel is { } model && model)
                model.transform.Rotate(new Vector3(0f, degrees, 0f), Space.World);
        }
    }
}

/// <summary>The shared preview pictures, loaded on first use and then kept.</summary>
public static class PreviewTextures
{
    public const string CommonPath = "RenderTexture/Bag";
    public const string VideoPath = "RenderTexture/Video";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class Handles
    {
        public AssetHandle<Engine.RenderTexture>? common, video;
    }

    private static Handles Session => GameSession.Of<Handles>();

    /// <summary>The model preview's picture; none until it has loaded.</summary>
    public static Engine.RenderTexture? commonTexture => Load(ref Session.common, CommonPath);

    /// <summary>Hands over the model preview's picture once it has loaded (at the frame's end when it is there).</summary>
    public static void WhenCommon(Action<Engine.RenderTexture?> done) =>
        Handle(ref Session.common, CommonPath).Completed += h => done(h.Result);

    /// <summary>The video picture of the talent screen.</summary>
    public static Engine.RenderTexture? videoTexture => Load(ref Session.video, VideoPath);

    private static Engine.RenderTexture? Load(ref AssetHandle<Engine.RenderTexture>? handle, string path) => Handle(ref handle, path).Result;

    // The same asset the preview camera draws into: one picture shared by the camera and every raw image.
    private static AssetHandle<Engine.RenderTexture> Handle(ref AssetHandle<Engine.RenderTexture>? handle, string path) =>
        handle ??= Assets.LoadAsync<Engine.RenderTexture>(AssetLoad.GetAssetsPath(path + ".rendertexture"));

    internal static void ResetState()
    {
        Session.common = null;
        Session.video = null;
    }
}

/// <summary>Spins every active child about the world's up axis.</summary>
public class AutoRotateModel : Behaviour
{
    public float speed = 20f;

    protected override void Update()
    {
        float degrees = -speed * TimeHelper.unscaledDeltaTimeIgnorePause;
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.gameObject.activeSelf)
                child.Rotate(new Vector3(0f, degrees, 0f), Space.World);
        }
    }
}

/// <summary>A one-finger drag tracker: the owner pointer's movement reported once per frame.</summary>
public class ScrollDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action? onBeginDrag;
    public Action<Vector2>? onDrag;
    public Action? onEndDrag;

    [NonSerialized] public bool isBegin;
    [NonSerialized] public Vector2 lastPos, newPos;
    [NonSerialized] public PointerEventData? eventData;

    public void OnBeginDrag(PointerEventData data)
    {
        if (eventData != null)
            return;
        eventData = data;
        isBegin = true;
        lastPos = newPos = data.position;
        onBeginDrag?.Invoke();
    }

    public void OnDrag(PointerEventData data)
    {
        if (data == eventData || (eventData != null && data.pointerId == eventData.pointerId))
            newPos = data.position;
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (eventData != null && data.pointerId == eventData.pointerId)
            End();
    }

    protected override void Update()
    {
        if (!isBegin)
            return;
        onDrag?.Invoke(newPos - lastPos);
        lastPos = newPos;
    }

    protected override void OnDisable() => End();

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            End();
    }

    private void End()
    {
        if (!isBegin)
            return;
        isBegin = false;
        eventData = null;
        onEndDrag?.Invoke();
    }
}

/// <summary>
/// A virtual joystick on the engine's scroll view: the content (the knob) follows the drag but stays within half the
/// content's width of the centre; while held, every frame reports the knob's direction and the seconds held; let go
/// (or disabled, or the application paused) it reports the end and the knob goes back to the centre. Its content
/// should move freely (movement Unrestricted, no inertia): the circle is the only limit.
/// </summary>
public class ScrollCircle : ScrollRect
{
    public Action? onBeginDrag;
    public Action<Vector2, float>? onDrag;
    public Action? onEndDrag;

    [NonSerialized] public float _mRadius;
    [NonSerialized] public bool isBegin;
    [NonSerialized] public float beginTime;

    protected override void Start()
    {
        if (content)
            _mRadius = content.rect.width / 2f;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        beginTime = 0f;
        isBegin = true;
        onBeginDrag?.Invoke();
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (!content)
            return;
        Vector2 at = content.anchoredPosition;
        if (at.Length() > _mRadius)
            content.anchoredPosition = at.Length() > 0f ? Vector2.Normalize(at) * _mRadius : Vector2.Zero;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        End();
    }

    protected override void Update()
    {
        if (!isBegin)
            return;
        beginTime += TimeHelper.deltaTime;
        Vector2 at = content ? content.anchoredPosition : Vector2.Zero;
        onDrag?.Invoke(at.LengthSquared() > 0f ? Vector2.Normalize(at) : Vector2.Zero, beginTime);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        End();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            End();
    }

    private void End()
    {
        if (!isBegin)
            return;
        beginTime = 0f;
        isBegin = false;
        onEndDrag?.Invoke();
        if (content)
            content.anchoredPosition = Vector2.Zero;
    }
}
