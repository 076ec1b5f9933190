using Nightward.ContentBuild;
using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

public class SoundSynthTests
{
    [Fact]
    public void Sounds_are_valid_wav_of_their_recipe_length_and_remade_only_when_changed()
    {
        using var folder = new TempFolder();
        var click = new SynthSound("click", 1, new SynthLayer(SynthWave.Noise, 0, 0, 0, 0.05f, 0.001f, 0.01f, 2f, 3000));
        var drone = new SynthSound("drone", 2,
            new SynthLayer(SynthWave.Sine, 55, 55, 0, 1f, 0.2f, 0, 0.5f, 0, 0.5f),
            new SynthLayer(SynthWave.Saw, 110, 220, 0.5f, 0.75f, 0.1f, 0, 0.5f, 500));

        Assert.Equal(2, SoundSynth.Generate(new[] { click, drone }, folder.Path));
        Assert.Equal(1.25f, WavSeconds(folder.File("drone.wav")), 3);

        // Loud layers are limited, never clipped.
        float[] samples = SoundSynth.Render(click);
        Assert.InRange(samples.Max(Math.Abs), 0.5f, 0.9001f);
        Assert.Equal(samples, SoundSynth.Render(click));

        Assert.Equal(0, SoundSynth.Generate(new[] { click, drone }, folder.Path));
        File.Delete(folder.File("click.wav"));
        var louder = drone with { Layers = new[] { drone.Layers[0] with { Gain = 0.6f } } };
        Assert.Equal(2, SoundSynth.Generate(new[] { click, louder }, folder.Path));
        Assert.Equal(1f, WavSeconds(folder.File("drone.wav")), 3);
    }

    [Fact]
    public void The_built_click_sound_loads_as_a_clip_from_the_content_folder()
    {
        using var data = new TempFolder();
        using var engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.1f),
            ContentRoot = ContentPaths.Content,
            DataPath = data.Path,
        });
        AssetHandle<AudioClip> handle = Assets.LoadAsync<AudioClip>("Audio/Generated/tongyongButton.wav");
        engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal(SoundSynth.Sounds.Single(s => s.Name == "tongyongButton").Length, handle.Result.length, 3);
    }

    // Length by the header of a 16-bit mono PCM file, checked field by field.
    private static float WavSeconds(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        Assert.Equal(1, BitConverter.ToInt16(b, 20));
        Assert.Equal(1, BitConverter.ToInt16(b, 22));
        int rate = BitConverter.ToInt32(b, 24);
        Assert.Equal(SoundSynth.SampleRate, rate);
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int data = BitConverter.ToInt32(b, 40);
        Assert.Equal(b.Length - 44, data);
        return data / 2f / rate;
    }

    [Fact]
    public void Every_generated_sound_the_table_names_has_a_recipe_and_the_pooled_source_template_is_shipped()
    {
        var errors = new List<ContentError>();
        var rows = ContentBuilder.ReadSources(ContentPaths.Tables, errors)[typeof(AudioData)].Cast<AudioData>().ToList();
        Assert.Empty(errors);
        Assert.Contains(rows, r => r.name == "tongyongButton");
        Assert.Contains(rows, r => r.name == "purchase_cg");
        foreach (AudioData row in rows.Where(r => r.path.StartsWith("Audio/Generated/")))
        {
            Assert.Equal("Audio/Generated/" + row.name + ".wav", row.path);
            Assert.Contains(SoundSynth.Sounds, s => s.Name == row.name);
        }

        string prefab = File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "AudioCompont", "AudioPrefab.prefab"));
        Assert.Contains("\"autoCollection\": true", prefab);
    }
}
