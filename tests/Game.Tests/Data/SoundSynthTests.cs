/*
 * Checks the synthesized sounds from recipe to loaded clip. Some tests build recipes of their own
 * and write them with SoundSynth.Generate into a temporary folder, reading the files back by their
 * header; others render the shipped recipes in memory and measure length, peak and loudness. The
 * rest tie the recipes to what uses them: the audio table, the names the game plays and the built
 * content folder.
 */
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
        // A gain of 2 drives this layer past full scale, so the limiter has to act on it.
        var click = new SynthSound("click", 1, new SynthLayer(SynthWave.Noise, 0, 0, 0, 0.05f, 0.001f, 0.01f, 2f, 3000));
        // The second layer starts at 0.5 s and lasts 0.75 s, outliving the first, so the sound is
        // 0.5 + 0.75 = 1.25 s long.
        var drone = new SynthSound("drone", 2,
            new SynthLayer(SynthWave.Sine, 55, 55, 0, 1f, 0.2f, 0, 0.5f, 0, 0.5f),
            new SynthLayer(SynthWave.Saw, 110, 220, 0.5f, 0.75f, 0.1f, 0, 0.5f, 500));

        // Generate returns how many files it wrote, which is how the test tells a remade sound
        // from a kept one.
        Assert.Equal(2, SoundSynth.Generate(new[] { click, drone }, folder.Path));
        Assert.Equal(1.25f, WavSeconds(folder.File("drone.wav")), 3);

        // Loud layers are limited, never clipped.
        float[] samples = SoundSynth.Render(click);
        Assert.InRange(samples.Max(Math.Abs), 0.5f, 0.9001f);
        // Rendering must be repeatable, noise included, or an unchanged recipe could give
        // different samples on each build.
        Assert.Equal(samples, SoundSynth.Render(click));

        // Same recipes and both files in place, so nothing is written.
        Assert.Equal(0, SoundSynth.Generate(new[] { click, drone }, folder.Path));
        File.Delete(folder.File("click.wav"));
        // The changed drone keeps only its first layer, at another gain. Two files are written for
        // two different reasons: click because its file is gone, drone because its recipe differs.
        // The drone's new length of 1 s shows that the old file was replaced.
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
        // The load is asynchronous; the handle is looked at only after a frame has given it the
        // chance to finish.
        engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // The clip's length comes from the built file and the expected one from the recipe, so
        // this fails when the content folder lags behind the recipes.
        Assert.Equal(SoundSynth.Sounds.Single(s => s.Name == "tongyongButton").Length, handle.Result.length, 3);
    }

    // Length by the header of a 16-bit mono PCM file, checked field by field.
    private static float WavSeconds(string path)
    {
        // The offsets are those of a plain 44-byte header with the data chunk directly after the
        // format chunk; another chunk between them would fail the check at byte 36.
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        // The RIFF size leaves out its own tag and size field, hence 8 less than the file.
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        Assert.Equal(1, BitConverter.ToInt16(b, 20));
        Assert.Equal(1, BitConverter.ToInt16(b, 22));
        int rate = BitConverter.ToInt32(b, 24);
        Assert.Equal(SoundSynth.SampleRate, rate);
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int data = BitConverter.ToInt32(b, 40);
        Assert.Equal(b.Length - 44, data);
        // Two bytes a sample on one channel: 1.25 s is 2.5 times the sample rate in bytes.
        return data / 2f / rate;
    }

    [Fact]
    public void Every_generated_sound_the_table_names_has_a_recipe_and_the_pooled_source_template_is_shipped()
    {
        var rows = ContentPaths.Sources[typeof(AudioData)].Cast<AudioData>().ToList();
        Assert.Empty(ContentPaths.SourceErrors);
        Assert.Contains(rows, r => r.name == "tongyongButton");
        Assert.Contains(rows, r => r.name == "purchase_cg");
        // Rows with other paths are not synthesized and need no recipe. For these the file name
        // must be the row's name, since that is also how the recipe is found.
        foreach (AudioData row in rows.Where(r => r.path.StartsWith("Audio/Generated/")))
        {
            Assert.Equal("Audio/Generated/" + row.name + ".wav", row.path);
            Assert.Contains(SoundSynth.Sounds, s => s.Name == row.name);
        }

        string prefab = File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "AudioCompont", "AudioPrefab.prefab"));
        // A plain text search, so it depends on the prefab's spacing as well as on the value.
        Assert.Contains("\"autoCollection\": true", prefab);
    }

    // A family of sounds by their names, and what makes them read as that kind: shortest and longest length, and
    // how soon the loudest moment comes (a shot cracks at once; a growl swells).
    public static readonly TheoryData<string, float, float, float> Families = new()
    {
        { "walk1 walk2 squatWalk1 squatWalk2 waste_walk1 hushi_walk3 BOSS_run2 lisa_walk1", 0.05f, 0.4f, 0.05f },
        { "pistol_fire shotgun_fire rifle_fire", 0.2f, 1f, 0.02f },
        { "pistol_reload shotgun_reload rifle_reload_empty", 0.05f, 1.5f, 1.5f },
        { "zidan_jinshu zidan_qiang zidan_routi", 0.1f, 0.6f, 0.03f },
        { "opendoor1 opendoor2 opendoor3 opendoor4 opendoor5 closedoor1 closedoor2", 0.5f, 1.6f, 1.6f },
        { "waste_nuhou hushi_nuhou BOSS_born", 1f, 3f, 3f },
        { "steam sashuiqi shuilongtou huo dianhu", 4f, 4f, 4f },
        { "bgm_menu bgm_battle BGM1 BGM6 bossbattle", 8f, 12f, 12f },
    };

    /// <summary>
    /// Where a row's last number equals its longest length, the peak may come anywhere and only the
    /// length is really tested.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void Each_family_of_generated_sounds_has_its_shape(string names, float shortest, float longest, float peakBy)
    {
        foreach (string name in names.Split(' '))
        {
            // Single fails on a missing name and on a doubled one alike.
            SynthSound sound = Assert.Single(SoundSynth.Sounds, s => s.Name == name);
            Assert.InRange(sound.Length, shortest, longest);
            float[] samples = SoundSynth.Render(sound);
            int peak = 0;
            for (int i = 1; i < samples.Length; i++)
            {
                // Strictly greater keeps the earliest of equally loud samples, so a peak that
                // repeats is timed by its first occurrence.
                if (Math.Abs(samples[i]) > Math.Abs(samples[peak]))
                    peak = i;
            }

            Assert.True(peak / (float)SoundSynth.SampleRate <= peakBy, $"{name} peaks at {peak / (float)SoundSynth.SampleRate:0.000} s");
            // The average is taken over one second from the midpoint: for a 4 s sound, from 2 s to
            // 3 s. A peak alone would not reveal a loop that dies away early.
            if (sound.Length >= 4)
            {
                // Loops and music keep sounding through their middle.
                float middle = samples.Skip(samples.Length / 2).Take(SoundSynth.SampleRate).Select(Math.Abs).Average();
                Assert.True(middle > 0.01f, $"{name} falls silent in its middle");
            }
        }
    }

    [Fact]
    public void Every_generated_sound_is_audible_and_named_once()
    {
        Assert.Equal(SoundSynth.Sounds.Count, SoundSynth.Sounds.Select(s => s.Name).Distinct().Count());
        Assert.All(SoundSynth.Sounds, s => Assert.True(SoundSynth.Render(s).Max(Math.Abs) > 0.05f, s.Name));
        // Goes from the names to the recipes only; a recipe that is not in Played is no failure.
        Assert.All(SoundNames.Played, n => Assert.Contains(SoundSynth.Sounds, s => s.Name == n));
    }
}
