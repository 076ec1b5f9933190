using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>A scene camera registered under its object's name; while an effect runs on it, it hands its picture to the controller.</summary>
public class GameCamera : Behaviour, IImageEffect
{
    public Camera? camera;

    protected override void Awake()
    {
        // Switched on only while an effect draws on it.
        enabled = false;
        CameraController.Instance.cameraList.TryAdd(gameObject.name, this);
        camera = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        // Only its own entry: a camera of the same name registered first stays reachable.
        Dictionary<string, GameCamera> list = CameraController.Instance.cameraList;
        if (list.TryGetValue(gameObject.name, out GameCamera? registered) && ReferenceEquals(registered, this))
            list.Remove(gameObject.name);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CameraController.Instance.OnRenderImage(source, destination))
            Graphics.Blit(source, destination);
    }
}
