using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>
/// An agent's sounds: plays named sounds on its keyed sound points, files them by animation layer so a layer's
/// sounds can be cut when it fades out, pauses the points by keys and refreshes their volumes on the station notice.
/// </summary>
public class AgentAudioCtrl : AgentCtrlBase<IAgentAudioObject>
{
    private readonly List<object> _pauseList = new();
    private readonly Dictionary<int, List<AudioPlay>> allPlay = new();

    public AgentAudioCtrl(IAgentAudioObject owner)
        : base(owner)
    {
        AgentAudio[] points = owner.allAudio;
        if (points == null)
            return;
        foreach (AgentAudio point in points)
        {
            if (point)
                point.owner = owner;
        }
    }

    public bool isPause => _pauseList.Count > 0;

    /// <summary>The plays filed under <paramref name="layer"/> now (empty when none).</summary>
    public IReadOnlyList<AudioPlay> PlaysOf(int layer) => allPlay.TryGetValue(layer, out List<AudioPlay>? list) ? list : Array.Empty<AudioPlay>();

    public bool HasLayer(int layer) => allPlay.ContainsKey(layer);

    public AudioPlay PlayAnimation(string name, string audio, int animationLayer, bool loop)
    {
        LogFormat("播放声音{0}", new object[] { name });
        AgentAudio? point = owner.GetAudio(audio);
        // A key that names no point plays on a pooled source.
        AudioPlay play = point ? AudioPlay.Play(name, point) : AudioPlay.Play(name, (Transform?)null);
        play.SetLoop(loop);
        File(play, animationLayer);
        return play;
    }

    public AudioPlay PlayAnimationOneShot(string name, string audio, int animationLayer)
    {
        LogFormat("播放音效{0}", new object[] { name });
        AgentAudio? point = owner.GetAudio(audio);
        AudioPlay play = point ? AudioPlay.PlayOneShot(name, point) : AudioPlay.PlayOneShot(name, (Transform?)null);
        File(play, animationLayer);
        return play;
    }

    /// <summary>Stops every play filed under the layer and forgets the layer.</summary>
    public void BreakAnimationAudio(int layer)
    {
        if (!allPlay.TryGetValue(layer, out List<AudioPlay>? list))
            return;
        // Each stop takes its play out of the list, so walk a copy.
        foreach (AudioPlay play in list.ToArray())
            play.Stop(false);
        allPlay.Remove(layer);
    }

    public AudioPlay PlayMusic(string audio) => AudioPlay.PlayBackGroundMusic(audio, AudioPlay.AudioFlag.None, false);

    public void PlayBackMusic() => AudioPlay.PlayBackMusic();

    public override void OnCreat() => SubscribeStation(OnSwitchStation);

    public override void OnBorn()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void Pause(object key)
    {
        if (!_pauseList.Contains(key))
            _pauseList.Add(key);
        ForEachSource(s => s.Pause());
    }

    public override void Continue(object key)
    {
        _pauseList.Remove(key);
        if (_pauseList.Count == 0)
            ForEachSource(s => s.UnPause());
    }

    public override void OnAgentDead()
    {
    }

    public override void OnDestroy() => UnsubscribeStation(OnSwitchStation);

    private void File(AudioPlay play, int layer)
    {
        if (!allPlay.TryGetValue(layer, out List<AudioPlay>? list))
        {
            list = new List<AudioPlay>();
            allPlay[layer] = list;
        }

        list.Add(play);
        play.onStop += _ => list.Remove(play);
    }

    private void ForEachSource(Action<AudioSource> act)
    {
        AgentAudio[] points = owner.allAudio;
        if (points == null)
            return;
        foreach (AgentAudio point in points)
        {
            if (point && point.audioSource)
                act(point.audioSource);
        }
    }

    private void OnSwitchStation()
    {
        AgentAudio[] points = owner.allAudio;
        if (points == null)
            return;
        foreach (AgentAudio point in points)
        {
            if (point)
                point.Refresh();
        }
    }
}
