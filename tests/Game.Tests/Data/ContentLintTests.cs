/*
 * Runs ContentLint over the repository's own content and over a small temp content folder in which
 * a test breaks something and looks at what is reported. Those tests build a Fixture, change or
 * delete a file through it, then call Lint, which reads the tables again from disk and returns a
 * Report of errors, pending assets and stale pending entries. The fixture starts without errors,
 * so what a report holds after an edit comes from that edit. Errors carry a file, a row counted
 * from 1 (0 when the finding belongs to no row) and a column. Another test runs the build itself
 * on a broken folder, to see that a lint error stops it.
 */
using Nightward.ContentBuild;
using Nightward.Framework.Data;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Data;

public class ContentLintTests
{
    [Fact]
    public void The_shipped_content_resolves_every_reference()
    {
        // One list collects from both readers below, and each is checked before the next step. A
        // source that does not parse therefore fails here under its own message, instead of
        // showing up later as rows or assets the lint cannot find.
        var errors = new List<ContentError>();
        Dictionary<Type, List<object>> tables = ContentBuilder.ReadSources(ContentPaths.Tables, errors);
        Assert.Empty(errors);

        List<IconRecipe> pictures = IconSynth.ReadFile(IconSynth.RecipePath(ContentPaths.Content), errors);
        Assert.Empty(errors);

        // As the build does: what it is about to make counts as present.
        ContentLint.Report report = ContentLint.Run(ContentPaths.Content, tables, madeAssets: ContentBuilder.MadeAssets(pictures));
        // The joined text is the failure message, so a failing run prints each error in full
        // rather than only a count.
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
        // A stale entry is an asset still listed as pending although it exists now. The list has
        // to shrink as assets arrive, or it would hide their later loss.
        Assert.Empty(report.StalePending);
        // Only models and materials may be pending: every picture and sound is made by the build.
        Assert.All(report.Pending, p => Assert.DoesNotContain(".png", p.Message));
        Assert.All(report.Pending, p => Assert.DoesNotContain(".wav", p.Message));
    }

    // A small content folder whose every reference resolves; each case breaks one.
    private sealed class Fixture : IDisposable
    {
        private readonly TempFolder folder = new();

        /// <summary>
        /// The files form one small web: weapon 111 needs prop 210001, which needs text 1, an icon
        /// and the Coin prefab. Changing an id or a name here means changing the rows of Breaks
        /// that expect it.
        /// </summary>
        public Fixture()
        {
            // The two asset columns are completed differently: the icon is looked up under
            // Bundles/Altas, while bagPrefab is a bare name, so "Coin" becomes
            // Props/Watch/Coin.prefab.
            Write("Tables/PropsData.json", """[{"ID": 210001, "title": 1, "icon": "Props/a.png", "bagPrefab": "Coin"}]""");
            Write("Tables/WeaponData.json", """[{"ID": 111, "propID": 210001, "name": 1}]""");
            Write("Tables/SkillData.json", """[{"ID": 2001, "skillFiled": "ZhuaJi"}]""");
            // propID and propCount are parallel lists joined by underscores: one of prop 210001
            // and one of service 501. Both kinds of reward id are covered, which is why
            // ServiceData needs its row 501.
            Write("Tables/IapData.json", """[{"ID": 9706, "consume": 1, "propID": "210001_501", "propCount": "1_1", "title": 1}]""");
            Write("Tables/ServiceData.json", """[{"ID": 501}]""");
            // The name must stay "click": Lint passes that sound as one the game uses, and the
            // Door prefab plays it by this name.
            Write("Tables/AudioData.json", """[{"ID": 1, "name": "click", "path": "Audio/click.wav"}]""");
            Write("Bundles/Config/LanguageInfo.json", """[{"ID": 1, "EN": "one", "CN": "一"}]""");
            // Placeholder text is enough for the picture and the sound, since the lint asks only
            // that the files exist.
            Write("Bundles/Altas/Props/a.png", "png");
            Write("Bundles/Audio/click.wav", "wav");
            Write("Bundles/Props/Watch/Coin.prefab", """{"root": {"name": "Coin"}}""");
            // Three ways of referring meet here: walkAudio and squatAudio hold AudioData names,
            // clip holds a path below Bundles, and cameraRoot holds an object path that starts
            // with the prefab's root name.
            Write("Bundles/UI/Door.prefab", """
                {"root": {"name": "Door", "components": [
                  {"type": "Player", "fields": {"walkAudio": ["click"], "squatAudio": "click", "cameraRoot": {"ref": "Door/Hinge", "component": "Transform"}}}],
                 "children": [{"name": "Hinge", "components": [{"type": "AudioSource", "fields": {"clip": {"asset": "Audio/click.wav"}}}]}]}}
                """);
            Write("Bundles/Kit/Bed.prefab", """{"root": {"name": "Bed", "components": [{"type": "AudioSource"}], "children": [{"name": "Rail"}]}}""");
            // An override path starts below the placed root ("Rail"), whereas a reference from
            // elsewhere in the scene starts with the name given to the placed object
            // ("Bed2/Rail"). The prefab's own root name, Bed, does not resolve in the scene.
            Write("Bundles/Scenes/Ward.scene", Ward("Kit/Bed.prefab", "Rail", "AudioSource", "Bed2/Rail"));
            Write("Bundles/Timeline/Cut.asset", """{"tracks": [{"clip": {"asset": "Audio/click.wav"}}]}""");
        }

        public string Root => folder.Path;

        // A scene placing the bed kit as "Bed2" with two overrides, and a nurse whose field reaches into the bed.
        public static string Ward(string prefab, string overridePath, string overrideComponent, string reference) => """
            {"objects": [
              {"prefab": "@prefab", "name": "Bed2", "transform": {"position": [3, 0, 0]}, "overrides": [
                {"path": "@overridePath", "active": false},
                {"path": "", "component": "@overrideComponent", "fields": {"clip": {"asset": "Audio/click.wav"}}}]},
              {"name": "Nurse", "components": [{"type": "Player", "fields": {"cameraRoot": {"ref": "@reference"}}}]}]}
            """.Replace("@prefab", prefab).Replace("@overridePath", overridePath).Replace("@overrideComponent", overrideComponent).Replace("@reference", reference);

        /// <summary>
        /// Replaces the whole file if it exists and creates missing folders, so a test can add a
        /// path the constructor did not make, such as the Recipes folder.
        /// </summary>
        public void Write(string relative, string text)
        {
            string path = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        /// <summary>
        /// Reads the tables anew on each call, so edits made since the last call count. The edited
        /// tables must still parse, because a reading error fails the test here before the lint
        /// runs. With gameAssets false, the lint leaves out the assets the game loads by name,
        /// which this small folder does not hold.
        /// </summary>
        public ContentLint.Report Lint()
        {
            var errors = new List<ContentError>();
            Dictionary<Type, List<object>> tables = ContentBuilder.ReadSources(Path.Combine(Root, "Tables"), errors);
            Assert.Empty(errors);
            return ContentLint.Run(Root, tables, new[] { "click" }, gameAssets: false);
        }

        public void Dispose() => folder.Dispose();
    }

    /// <summary>
    /// Guards the other cases: if the untouched fixture already had an error, a case could pass on
    /// that one instead of on the break it makes.
    /// </summary>
    [Fact]
    public void The_fixture_is_clean()
    {
        using var fixture = new Fixture();
        ContentLint.Report report = fixture.Lint();
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
    }

    // file to overwrite, its new text, the file the error names, row (0: none), column (null: none), words of the message
    public static readonly TheoryData<string, string, string, int, string, string> Breaks = new()
    {
        { "Bundles/Altas/Props/a.png", null, "PropsData.json", 1, "icon", "asset \"Altas/Props/a.png\" not found" },
        { "Bundles/Props/Watch/Coin.prefab", null, "PropsData.json", 1, "bagPrefab", "\"Props/Watch/Coin.prefab\" not found" },
        { "Tables/PropsData.json", """[{"ID": 210001, "title": 9, "icon": "Props/a.png"}]""", "PropsData.json", 1, "title", "text 9 is not in LanguageInfo.json" },
        { "Bundles/Config/LanguageInfo.json", """[{"ID": 1, "EN": "one", "CN": ""}]""", "LanguageInfo.json", 1, "CN", "text 1 has no Chinese" },
        { "Tables/WeaponData.json", """[{"ID": 111, "propID": 230003, "name": 1}]""", "WeaponData.json", 1, "propID", "PropsData has no row 230003" },
        { "Tables/IapData.json", """[{"ID": 9706, "consume": 1, "propID": "210001_77", "propCount": "1_1"}]""", "IapData.json", 1, "propID", "reward id \"77\" names nothing" },
        { "Tables/IapData.json", """[{"ID": 9706, "consume": 1, "propID": "502", "propCount": "1"}]""", "IapData.json", 1, "propID", "ServiceData has no row 502" },
        { "Tables/SkillData.json", """[{"ID": 2001, "skillFiled": "Bite"}]""", "SkillData.json", 1, "skillFiled", "\"Bite\" is no known kind" },
        { "Tables/AudioData.json", """[{"ID": 1, "name": "click", "path": "Audio/click.wav"}, {"ID": 2, "name": "click", "path": "Audio/click.wav"}]""", "AudioData.json", 2, "name", "already has row 1" },
        { "Tables/AudioData.json", """[{"ID": 1, "name": "clack", "path": "Audio/click.wav"}]""", "AudioData.json", 0, "name", "the sound \"click\" is generated or played" },
        { "Bundles/Audio/click.wav", null, "Door.prefab", 0, null, "Door/Hinge.AudioSource.clip: asset \"Audio/click.wav\" not found" },
        { "Bundles/UI/Door.prefab", """{"root": {"name": "Door", "components": [{"type": "Player", "fields": {"cameraRoot": {"ref": "Door/Hinge"}}}]}}""", "Door.prefab", 0, null, "Door.Player.cameraRoot: no object \"Door/Hinge\"" },
        { "Bundles/UI/Door.prefab", """{"root": {"name": "Door", "components": [{"type": "Player", "fields": {"cameraRoot": {"ref": "Door", "component": "Light"}}}]}}""", "Door.prefab", 0, null, "object \"Door\" has no Light" },
        { "Bundles/UI/Door.prefab", """{"root": {"name": "Door", "components": [{"type": "Playr"}]}}""", "Door.prefab", 0, null, "Door: unknown component type \"Playr\"" },
        { "Bundles/UI/Door.prefab", """{"root": {"name": "Door", "components": [{"type": "Player", "fields": {"walkAudio": ["click", "clonk"]}}]}}""", "Door.prefab", 0, null, "Door.Player.walkAudio[1]: sound \"clonk\" has no AudioData row" },
        { "Bundles/UI/Door.prefab", """{"root": {"name": "Door", "components": [{"type": "Text"}, {"type": "Label", "fields": {"Key": 812}}]}}""", "Door.prefab", 0, null, "Door.Label.Key: text 812 is not in LanguageInfo.json" },
        { "Bundles/Timeline/Cut.asset", """{"tracks": [{"clip": {"asset": "Audio/none.wav"}}]}""", "Cut.asset", 0, null, "tracks[0].clip: asset \"Audio/none.wav\" not found" },
        { "Bundles/Scenes/Ward.scene", Fixture.Ward("Kit/Cot.prefab", "Rail", "AudioSource", "Nurse"), "Ward.scene", 0, null, "Bed2.prefab: asset \"Kit/Cot.prefab\" not found" },
        { "Bundles/Scenes/Ward.scene", Fixture.Ward("Kit/Bed.prefab", "Rails", "AudioSource", "Bed2/Rail"), "Ward.scene", 0, null, "Bed2.overrides[0]: no object \"Rails\" in the placed prefab" },
        { "Bundles/Scenes/Ward.scene", Fixture.Ward("Kit/Bed.prefab", "Rail", "Light", "Bed2/Rail"), "Ward.scene", 0, null, "Bed2.overrides[1]: \"Bed2\" has no Light" },
        { "Bundles/Scenes/Ward.scene", Fixture.Ward("Kit/Bed.prefab", "Rail", "AudioSource", "Bed/Rail"), "Ward.scene", 0, null, "Nurse.Player.cameraRoot: no object \"Bed/Rail\"" },
        { "Bundles/Kit/Bed.prefab", """{"root": {"name": "Bed", "children": [{"prefab": "Kit/Bed.prefab"}]}}""", "Bed.prefab", 0, null, "\"Kit/Bed.prefab\" is placed inside itself" },
    };

    /// <summary>
    /// Each case starts from a new fixture and makes one edit. For example, pointing weapon 111 at
    /// prop 230003, which PropsData lacks, must give an error in WeaponData.json at row 1, column
    /// propID.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_reference_is_an_error_naming_file_row_and_field(string file, string text, string errorFile, int row, string column, string words)
    {
        using var fixture = new Fixture();
        // A null text stands for a missing file, which an empty one would not be.
        if (text == null)
            File.Delete(Path.Combine(fixture.Root, file));
        else
            fixture.Write(file, text);

        // Other references may break with it (a deleted sound breaks every use); the one named must be among them.
        List<ContentError> errors = fixture.Lint().Errors;
        Assert.NotEmpty(errors);
        // Exactly one error may match, so a finding reported twice fails as well. Only the end of
        // the file name is compared, because the errors carry the path inside the temp folder. On
        // failure the full list is printed, which shows how the wording or place differs.
        Assert.True(errors.Count(e => e.File.EndsWith(errorFile) && e.Row == row && e.Column == column && e.Message.Contains(words)) == 1,
            string.Join("\n", errors));
    }

    // table, kind column, the registry the game makes that column's objects from
    public static readonly TheoryData<string, string, string[]> KindColumns = new()
    {
        { nameof(SkillData), nameof(SkillData.skillFiled), Skill.Kinds.Names.ToArray() },
        { nameof(AchievementData), nameof(AchievementData.field), Achievement.Kinds.Names.ToArray() },
        { nameof(DailyTaskData), nameof(DailyTaskData.field), DailyTask.Kinds.Names.ToArray() },
        { nameof(ServiceData), nameof(ServiceData.Filed), GameService.Kinds.Names.ToArray() },
    };

    /// <summary>
    /// Compares the lint's idea of valid kinds with the registries the game creates objects from,
    /// so a newly registered kind is covered without editing this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindColumns))]
    public void A_kind_column_takes_every_kind_the_game_registers_and_nothing_else(string table, string column, string[] kinds)
    {
        // With an empty registry only the bad row would be written, and the test would pass
        // without having tried one valid kind.
        Assert.NotEmpty(kinds);
        using var fixture = new Fixture();
        // One row per registered kind, then one naming a kind no registry has. Ids from 501 keep the fixture's service.
        IEnumerable<string> rows = kinds.Append("Sleepwalk").Select((kind, i) => $$"""{"ID": {{501 + i}}, "{{column}}": "{{kind}}"}""");
        // This replaces the fixture's own table of that name. For ServiceData the first kind gets
        // id 501, so the reward in IapData still resolves and adds no second error.
        fixture.Write($"Tables/{table}.json", "[" + string.Join(",\n", rows) + "]");

        // A single error proves both halves: the registered kinds were accepted and the invented
        // one was refused.
        ContentError error = Assert.Single(fixture.Lint().Errors);
        Assert.EndsWith(table + ".json", error.File);
        // The bad row comes last and rows count from 1, so three registered kinds would put it at
        // row 4.
        Assert.Equal(kinds.Length + 1, error.Row);
        Assert.Equal(column, error.Column);
        Assert.Contains("\"Sleepwalk\" is no known kind", error.Message);
        // The message must also list the valid kinds, so whoever mistyped one can see the choices.
        Assert.All(kinds, kind => Assert.Contains(kind, error.Message));
    }

    [Fact]
    public void A_missing_asset_listed_as_pending_is_reported_but_not_an_error_until_it_exists()
    {
        using var fixture = new Fixture();
        File.Delete(Path.Combine(fixture.Root, "Bundles/Props/Watch/Coin.prefab"));
        // The pending list holds one path per line, relative to Bundles. A # starts a comment,
        // either on a line of its own or after a path, and the spaces before it are not part of
        // the path.
        fixture.Write("Recipes/" + ContentLint.PendingFile, "# models on their way\nProps/Watch/Coin.prefab  # display model\n");

        ContentLint.Report report = fixture.Lint();
        Assert.Empty(report.Errors);
        ContentError pending = Assert.Single(report.Pending);
        // A pending finding keeps the row and column that asked for the asset, just as an error
        // would.
        Assert.Equal(("bagPrefab", 1), (pending.Column, pending.Row));
        Assert.Empty(report.StalePending);

        // Once the file exists the same entry changes sides: nothing is pending any more, and the
        // leftover line is reported as stale, without its comment.
        fixture.Write("Bundles/Props/Watch/Coin.prefab", """{"root": {"name": "Coin"}}""");
        report = fixture.Lint();
        Assert.Empty(report.Pending);
        Assert.Equal(new[] { "Props/Watch/Coin.prefab" }, report.StalePending);
    }

    [Fact]
    public void The_content_build_fails_on_a_broken_reference_and_writes_no_database()
    {
        using var fixture = new Fixture();
        fixture.Write("Tables/WeaponData.json", """[{"ID": 111, "propID": 230003}]""");
        var stderr = new StringWriter();
        // Console.Error belongs to the whole process, so the finally block puts it back even if
        // the build throws. Otherwise later tests would write into this StringWriter.
        TextWriter original = Console.Error;
        Console.SetError(stderr);
        int code;
        try
        {
            code = ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content", fixture.Root });
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.NotEqual(0, code);
        // The line gives the full file path, then row and column in brackets, then the table and
        // row id ahead of the lint's own words.
        Assert.Contains($"error {ContentError.Code}: {Path.Combine(fixture.Root, "Tables", "WeaponData.json")}(row 1, column propID): WeaponData 111: PropsData has no row 230003", stderr.ToString());
        // The lint has to stop the build before the config database is written, so that a failed
        // run leaves none in Chapter2.
        Assert.False(File.Exists(Path.Combine(fixture.Root, "Chapter2", ContentBuilder.ConfigFileName)));
    }

    /// <summary>
    /// Calls the lint directly because Fixture.Lint switches these assets off. Mission 1001 is
    /// added since its id makes up the name of a required asset, LevelData/1001.asset.
    /// </summary>
    [Fact]
    public void Assets_the_game_loads_by_name_are_required()
    {
        using var fixture = new Fixture();
        fixture.Write("Tables/MissionData.json", """[{"ID": 1001, "difficulty": 0, "mode": 0}]""");
        var errors = new List<ContentError>();
        var tables = ContentBuilder.ReadSources(Path.Combine(fixture.Root, "Tables"), errors);
        List<string> messages = ContentLint.Run(fixture.Root, tables, new[] { "click" }).Errors.Select(e => e.Message).ToList();
        Assert.Contains(messages, m => m.Contains("asset \"Scenes/C2StartRoom.scene\""));
        Assert.Contains(messages, m => m.Contains("asset \"BT/Patrol.asset\""));
        Assert.Contains(messages, m => m.Contains("mission 1001's level graph: asset \"LevelData/1001.asset\""));
    }

    /// <summary>
    /// The lint has only a field's name to go by. An index such as [2] or a prefix such as "Door."
    /// does not stop a name from counting, and the plural fireAudios counts too. The word audio
    /// alone is not enough: audioName holds a sound name, while audio, audioSource and AudioVolume
    /// do not.
    /// </summary>
    [Theory]
    [InlineData("walkAudio", true)]
    [InlineData("walkAudio[2]", true)]
    [InlineData("Door.closeAudio", true)]
    [InlineData("Weapon.fireAudios", true)]
    [InlineData("audioName", true)]
    [InlineData("audio", false)]
    [InlineData("audioSource", false)]
    [InlineData("AudioVolume", false)]
    public void Sound_name_fields_are_told_by_their_name(string field, bool sound) =>
        Assert.Equal(sound, ContentLint.IsSoundField(field));
}
