using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>
/// The registry of named game cameras, running one full-screen effect at a time on chosen cameras and ending it
/// when it reports itself complete. Effects are registered explicitly by id, never looked up by type name.
/// </summary>
public class CameraController : Singleton<CameraController>
{
    private readonly Dictionary<PostProcessID, PostProcessingBase> m_effDic = new();
    private readonly Dictionary<PostProcessID, Func<PostProcessID, PostProcessingBase>> factories = new();
    private readonly Dictionary<string, GameObject> m_prefab = new(StringComparer.Ordinal);

    /// <summary>The registered cameras by object name.</summary>
    public readonly Dictionary<string, GameCamera> cameraList = new(StringComparer.Ordinal);

    public PostProcessingBase? currentEffect { get; set; }

    public bool isPlaying { get; set; }

    /// <summary>Registers a ready effect instance under its own id (replacing one of the same id).</summary>
    public void RegisterEffect(PostProcessingBase effect)
    {
        if (effect != null)
            m_effDic[effect.name] = effect;
    }

    /// <summary>Registers how the effect of <paramref name="id"/> is made; it is made on its first play.</summary>
    public void RegisterEffect(PostProcessID id, Func<PostProcessID, PostProcessingBase> factory)
    {
        if (factory != null)
            factories[id] = factory;
    }

    public void RegisterCameraPrefab(string name, GameObject template)
    {
        if (name != null && template)
            m_prefab[name] = template;
    }

    public void Play(GameCamera[] effect, PostProcessID name, object[]? args)
    {
        PostProcessingBase? found = Find(name);
        if (found == null)
        {
            GameDebug.LogErrorFormat("没有注册后期效果: {0}", name);
            return;
        }

        if (ReferenceEquals(currentEffect, found) || isPlaying)
            return;
        isPlaying = true;
        currentEffect = found;
        if (effect != null)
        {
            foreach (GameCamera camera in effect)
            {
                if (!camera)
                    continue;
                camera.enabled = true;
                found.cameraList.Add(camera);
            }
        }

        found.Play(args);
    }

    public void Play(GameCamera effect, PostProcessID name, object[]? args) => Play(new[] { effect }, name, args);

    public void Play(string[] effect, PostProcessID name, object[]? args)
    {
        var cameras = new List<GameCamera>();
        if (effect != null)
        {
            foreach (string cameraName in effect)
            {
                if (cameraName != null && cameraList.TryGetValue(cameraName, out GameCamera? camera))
                    cameras.Add(camera);
            }
        }

        Play(cameras.ToArray(), name, args);
    }

    public void Play(string effect, PostProcessID name, object[]? args) => Play(new[] { effect }, name, args);

    public void Stop()
    {
        currentEffect?.Stop();
        ClearEffect();
        isPlaying = false;
    }

    /// <summary>Switches the running effect's cameras off and forgets them and the effect.</summary>
    public void ClearEffect()
    {
        PostProcessingBase? effect = currentEffect;
        if (effect != null)
        {
            foreach (GameCamera camera in effect.cameraList)
            {
                if (camera)
                    camera.enabled = false;
            }

            effect.cameraList.Clear();
        }

        currentEffect = null;
    }

    /// <summary>One camera's frame; false when no effect drew it (the camera then copies it through).</summary>
    public bool OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        PostProcessingBase? effect = currentEffect;
        if (effect == null)
            return false;
        effect.OnRenderImage(source, destination);
        if (effect.isComplete)
            Stop();
        return true;
    }

    /// <summary>A new instance of the registered effect of that id (by its number or name), or null.</summary>
    public PostProcessingBase? CreatCamera(string postProcessId)
    {
        if (!Enum.TryParse(postProcessId, out PostProcessID id) || !Enum.IsDefined(id))
            return null;
        return factories.TryGetValue(id, out Func<PostProcessID, PostProcessingBase>? make) ? make(id) : null;
    }

    public T? GetCameraPrefab<T>(string name, Transform parent) where T : Component
    {
        if (!TryTemplate(name, out GameObject? template))
            return null;
        GameObject made = EngineObject.Instantiate(template, parent, false);
        return made.GetComponent<T>();
    }

    public T? GetCameraPrefab<T>(string name, Vector3 pos) where T : Component
    {
        if (!TryTemplate(name, out GameObject? template))
            return null;
        GameObject made = EngineObject.Instantiate(template, pos, Quaternion.Identity);
        return made.GetComponent<T>();
    }

    public T? GetPostProcessing<T>(PostProcessID name) where T : PostProcessingBase =>
        m_effDic.TryGetValue(name, out PostProcessingBase? found) ? found as T : null;

    private PostProcessingBase? Find(PostProcessID name)
    {
        if (m_effDic.TryGetValue(name, out PostProcessingBase? found))
            return found;
        found = CreatCamera(((int)name).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (found != null)
            m_effDic[name] = found;
        return found;
    }

    private bool TryTemplate(string? name, [NotNullWhen(true)] out GameObject? template)
    {
        if (name != null && m_prefab.TryGetValue(name, out template) && template)
            return true;
        GameDebug.LogErrorFormat("没有相机模板: {0}", name);
        template = null;
        return false;
    }
}
