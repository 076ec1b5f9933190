using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Tests.Playthrough;

namespace Nightward.Tests.Agent;

/// <summary>
/// The launch scene gives the sound service what it looks up by path: the listener with the global source on
/// "GamePlay/Audio" and the music source as its first child. Without them no menu click, cry or piece of music
/// had a source, and every 3D sound played at full loudness however far away; the listener stands at the view.
/// </summary>
public sealed class SceneListenerTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_listener_global_source_and_music_source_are_found_and_the_listener_follows_the_view()
    {
        play.StartStory(0);
        Assert.NotNull(AudioPlay.defaultListener);
        Assert.NotNull(AudioPlay.globleAudioSource);
        Audio music = AudioPlay.bgm;
        Assert.NotNull(music);
        Assert.Equal(AudioPlayType.Music, music.playType);
        Assert.NotSame(AudioPlay.globleAudioSource, music);

        play.WalkTo(new Vector3(4f, 0, 0));
        play.App.Frames(2);
        Transform view = Camera.main.transform;
        Assert.True(Vector3.Distance(view.position, AudioPlay.defaultListener.transform.position) < 0.01f,
            $"listener at {AudioPlay.defaultListener.transform.position}, view at {view.position}");
    }
}
