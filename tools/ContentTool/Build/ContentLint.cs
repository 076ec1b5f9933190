/*
 * Finds broken references in the content before the build writes anything. Run makes one Linter,
 * whose constructor indexes row ids, texts, sound names and pending assets; the lint steps then
 * read these indexes and append to one shared Report. Tables are checked through Rules, each
 * ColumnRule covering one column, while ObjectFileLint parses an object file, lists its objects by
 * path and then walks their fields. Both routes meet in Linter.Asset, which decides between
 * present, pending and error. Content problems are gathered so that one run shows many, but a rule
 * naming an unknown column throws.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;

namespace Nightward.ContentBuild;

/// <summary>
/// Checks that every reference in the content resolves: table columns that name assets, rows of other tables,
/// texts, sounds, reward ids and class kinds; and in the object files (prefabs, scenes, windows, graphs,
/// timelines, trees, animator assets) every asset reference, object reference, component type and sound name.
/// Each problem names the file, the row or object, and the column or field. A missing asset that another piece
/// of work is still authoring can be listed in Recipes/PendingAssets.txt; it is then reported as pending, not as
/// an error, until it exists.
/// </summary>
public static class ContentLint
{
    /// <summary>
    /// Looked up under IconSynth.RecipeFolder in the content folder; ContentBuilder.Run prints the
    /// same name when it reports pending entries.
    /// </summary>
    public const string PendingFile = "PendingAssets.txt";

    /// <summary>What a table column refers to.</summary>
    internal enum RefKind
    {
        Text,       // a text id; 0 means none
        TextList,   // "_"-separated text ids
        Asset,      // an asset path made by a format; empty means none
        AssetList,  // "|"-separated names, each made into an asset path by a format
        Row,        // a row id of another table; 0 means none
        RowList,    // "_"-separated row ids
        Reward,     // "_"-separated reward ids
        Kind,       // a class kind name the game registers
    }

    /// <summary>
    /// Which optional part a rule needs depends on its kind: Asset and AssetList need Format, Row
    /// and RowList need Target, Kind needs Names, and the others need none. Nothing checks this
    /// when the rule is made, so a rule lacking its part fails only once Linter.Check uses it.
    /// </summary>
    internal sealed record ColumnRule(Type Table, string Column, RefKind Kind, string Format = null, Type Target = null,
        IReadOnlyCollection<string> Names = null);

    // The kinds a column may name are the ones the game registers, so a new kind needs no second list here; a row
    // naming another kind would silently do nothing.
    internal static IReadOnlyCollection<string> SkillKinds => Skill.Kinds.Names;

    internal static IReadOnlyCollection<string> AchievementKinds => Achievement.Kinds.Names;

    internal static IReadOnlyCollection<string> DailyTaskKinds => DailyTask.Kinds.Names;

    // An empty Filed is a plain service (or a built-in one, found by its id).
    internal static IReadOnlyCollection<string> ServiceKinds => new[] { "" }.Concat(GameService.Kinds.Names).ToArray();

    /// <summary>
    /// Adds the folder but no extension, so the cell must carry its own: "key.png" becomes
    /// "Altas/key.png". The prefab formats in Rules differ, as they append ".prefab" to a bare
    /// name.
    /// </summary>
    private const string Icon = "Altas/{0}";

    /// <summary>
    /// Takes the table as a type argument so that each rule fits on a line. The column stays a
    /// plain string, and a misspelt one shows up only when LintTables looks for the property.
    /// </summary>
    private static ColumnRule R<T>(string column, RefKind kind, string format = null, Type target = null, IReadOnlyCollection<string> names = null) =>
        new(typeof(T), column, kind, format, target, names);

    /// <summary>The columns of the config tables that refer to something, and what they refer to.</summary>
    internal static readonly ColumnRule[] Rules =
    {
        R<PropsData>("title", RefKind.Text), R<PropsData>("des", RefKind.Text), R<PropsData>("bagDes", RefKind.Text),
        R<PropsData>("interactiveTip", RefKind.Text), R<PropsData>("UITip", RefKind.Text), R<PropsData>("getDes", RefKind.Text),
        R<PropsData>("icon", RefKind.Asset, Icon), R<PropsData>("lockIcon", RefKind.Asset, Icon), R<PropsData>("highIcon", RefKind.Asset, Icon),
        R<PropsData>("bagPrefab", RefKind.Asset, "Props/Watch/{0}.prefab"),
        R<PropsData>("costType", RefKind.RowList, target: typeof(PropsData)),

        R<WeaponData>("name", RefKind.Text), R<WeaponData>("propID", RefKind.Row, target: typeof(PropsData)),
        R<WeaponData>("skinIDs", RefKind.RowList, target: typeof(SkinData)),
        R<WeaponPartData>("PartName", RefKind.Text), R<WeaponPartData>("TextDescription", RefKind.Text),
        R<WeaponPartData>("icon", RefKind.Asset, Icon), R<WeaponPartData>("weaponID", RefKind.Row, target: typeof(WeaponData)),
        R<WeaponPartData>("partmodelPath", RefKind.AssetList, "Weapon/WeaponPart/{0}.prefab"),
        R<SkinData>("description", RefKind.Text), R<SkinData>("getDes", RefKind.Text), R<SkinData>("lockDes", RefKind.Text),
        R<SkinData>("icon", RefKind.Asset, Icon), R<SkinData>("lockIcon", RefKind.Asset, Icon), R<SkinData>("highIcon", RefKind.Asset, Icon),
        R<SkinData>("rewardIcon", RefKind.Asset, Icon), R<SkinData>("weaponID", RefKind.Row, target: typeof(WeaponData)),
        R<SkinData>("adsUnlock", RefKind.Row, target: typeof(IapData)),

        R<MonsterData>("skill", RefKind.RowList, target: typeof(SkillData)),
        R<MonsterData>("dropID", RefKind.Row, target: typeof(DropData)), R<MonsterData>("speedDrop", RefKind.Row, target: typeof(DropData)),
        R<SkillData>("skillFiled", RefKind.Kind, names: SkillKinds),
        R<DropData>("propID", RefKind.RowList, target: typeof(PropsData)),

        R<MissionData>("title", RefKind.Text), R<MissionData>("des", RefKind.Text), R<MissionData>("unlockDes", RefKind.Text),
        R<MissionData>("icon", RefKind.Asset, Icon), R<MissionData>("iapdata", RefKind.Row, target: typeof(IapData)),
        R<MissionData>("unlock", RefKind.Row, target: typeof(MissionData)),
        R<MapSqlData>("mapName", RefKind.Text),

        R<GiftData>("title", RefKind.Text), R<GiftData>("TextDescription", RefKind.Text), R<GiftData>("icon", RefKind.Asset, Icon),
        R<GiftData>("pic", RefKind.Asset, "{0}"),
        R<BuffData>("title", RefKind.Text), R<BuffData>("des", RefKind.Text), R<BuffData>("lockDes", RefKind.Text), R<BuffData>("getDes", RefKind.Text),
        R<BuffData>("icon", RefKind.Asset, Icon), R<BuffData>("highIcon", RefKind.Asset, Icon),
        R<AchievementData>("title", RefKind.Text), R<AchievementData>("des", RefKind.Text), R<AchievementData>("getDes", RefKind.Text),
        R<AchievementData>("icon", RefKind.Asset, Icon), R<AchievementData>("reward", RefKind.Reward),
        R<AchievementData>("lastid", RefKind.Row, target: typeof(AchievementData)),
        R<AchievementData>("field", RefKind.Kind, names: AchievementKinds),
        R<DailyTaskData>("getDes", RefKind.TextList), R<DailyTaskData>("taskName", RefKind.Text), R<DailyTaskData>("taskContent", RefKind.Text),
        R<DailyTaskData>("icon", RefKind.Asset, Icon), R<DailyTaskData>("reward", RefKind.Reward),
        R<DailyTaskData>("field", RefKind.Kind, names: DailyTaskKinds),

        R<IapData>("title", RefKind.Text), R<IapData>("des", RefKind.Text), R<IapData>("getDes", RefKind.Text),
        R<IapData>("icon", RefKind.Asset, Icon), R<IapData>("propID", RefKind.Reward),
        R<IapData>("unlockiap", RefKind.Row, target: typeof(IapData)),
        R<ServiceData>("getDes", RefKind.Text), R<ServiceData>("des", RefKind.Text), R<ServiceData>("Icon", RefKind.Asset, Icon),
        R<ServiceData>("Filed", RefKind.Kind, names: ServiceKinds),
        R<SupplyBoxData>("boxIcon", RefKind.Asset, Icon), R<SupplyBoxData>("propId", RefKind.Reward),
        R<RacingRewards>("icon", RefKind.Asset, Icon), R<RacingRewards>("timeReward", RefKind.Reward),
        R<ExtraData>("title", RefKind.Text), R<ExtraData>("icon", RefKind.Asset, "Altas/YuanHua/{0}"),
        R<AudioData>("path", RefKind.Asset, "{0}"),
    };

    /// <summary>Object-file kinds the lint reads under Bundles.</summary>
    internal static readonly string[] ObjectFileExtensions = { ".prefab", ".scene", ".asset", ".controller", ".anim", ".playable" };

    /// <summary>What the lint found: errors, and missing assets that are listed as pending.</summary>
    public sealed class Report
    {
        /// <summary>
        /// A single entry here makes ContentBuilder.Build return before it writes sounds, pictures
        /// or databases.
        /// </summary>
        public List<ContentError> Errors { get; } = new();
        /// <summary>
        /// Holds one entry per reference, not per asset: two rows naming the same pending picture
        /// give two entries.
        /// </summary>
        public List<ContentError> Pending { get; } = new();
        /// <summary>
        /// Holds bare asset paths as the pending list spells them, with no file or row.
        /// </summary>
        public List<string> StalePending { get; } = new();
    }

    /// <summary>
    /// Lints the content folder with the rows already read from its table sources. <paramref name="requiredSounds"/>
    /// are the names that must have a sound row: by default the generated sounds and the names the game plays.
    /// <paramref name="madeAssets"/> are asset paths the build is about to make (sounds, pictures): they count as
    /// present, so the lint can run before anything is written. <paramref name="gameAssets"/> checks the assets the
    /// game loads by fixed names (start scene, behaviour trees, mission graphs).
    /// </summary>
    public static Report Run(string contentDir, Dictionary<Type, List<object>> tables, IEnumerable<string> requiredSounds = null,
        IEnumerable<string> madeAssets = null, bool gameAssets = true)
    {
        // The generated and the played names may overlap; Distinct keeps a sound found in both
        // lists from being reported twice when its row is missing.
        var linter = new Linter(contentDir, tables, requiredSounds ?? SoundSynth.Sounds.Select(s => s.Name).Concat(SoundNames.Played).Distinct(),
            madeAssets ?? Array.Empty<string>());
        // The steps don't depend on one another, since the constructor has already built every
        // index. Their order only sets the order of the entries in the report.
        linter.LintTables();
        linter.LintObjectFiles();
        linter.LintSounds();
        // A caller with partial content can turn this off, as the fixed assets would otherwise be
        // demanded of it too.
        if (gameAssets)
            linter.LintGameAssets();
        linter.FinishPending();
        return linter.Report;
    }

    /// <summary>
    /// Holds the state of one run. The indexes are filled once in the constructor and not
    /// refreshed, so changed content needs a new Linter.
    /// </summary>
    internal sealed class Linter
    {
        private readonly string content;
        /// <summary>
        /// Asset paths are relative to this folder, both those in the tables and those in the
        /// object files.
        /// </summary>
        private readonly string bundles;
        private readonly Dictionary<Type, List<object>> tables;
        /// <summary>
        /// Row ids by table, so that RowId can test a reference without searching the rows.
        /// </summary>
        private readonly Dictionary<Type, HashSet<int>> ids = new();
        /// <summary>
        /// Filled from the language file by id. The lint tests only whether an id is present; empty
        /// translations are reported while reading.
        /// </summary>
        private readonly Dictionary<int, (string En, string Cn)> texts = new();
        /// <summary>
        /// Names taken from the AudioData rows, compared by exact case.
        /// </summary>
        private readonly HashSet<string> soundNames = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by asset path in the form Asset looks up: relative to Bundles, with forward
        /// slashes.
        /// </summary>
        private readonly Dictionary<string, string> pending = new(StringComparer.Ordinal);
        private readonly string languageFile;

        public Report Report { get; } = new();

        private readonly List<string> requiredSounds;
        /// <summary>
        /// Paths the build will write later. Asset treats them as present although no such file may
        /// exist yet.
        /// </summary>
        private readonly HashSet<string> made;

        /// <summary>
        /// The order matters: the language path is built from the bundles path, and ReadTexts and
        /// ReadPending need the paths set. Both may run here because Report is created by its
        /// initialiser, before this body starts.
        /// </summary>
        public Linter(string contentDir, Dictionary<Type, List<object>> tables, IEnumerable<string> requiredSounds, IEnumerable<string> madeAssets)
        {
            this.requiredSounds = requiredSounds.ToList();
            // Compared ordinally with the normalised key in Asset, so a made path must use forward
            // slashes and the same letter case as the reference.
            made = new HashSet<string>(madeAssets, StringComparer.Ordinal);
            content = contentDir;
            bundles = Path.Combine(contentDir, "Bundles");
            this.tables = tables;
            foreach (var (type, rows) in tables)
                ids[type] = rows.Select(r => ((ISqlData)r).ID).ToHashSet();
            foreach (AudioData row in Rows<AudioData>())
                soundNames.Add(row.name);
            languageFile = Path.Combine(bundles, "Config", "LanguageInfo.json");
            ReadTexts();
            ReadPending();
        }

        /// <summary>
        /// A table that was not passed in counts as empty, so the checks built on it find nothing
        /// to do instead of failing.
        /// </summary>
        private IEnumerable<T> Rows<T>() => tables.TryGetValue(typeof(T), out var rows) ? rows.Cast<T>() : Enumerable.Empty<T>();

        /// <summary>
        /// Row numbers start at 1; 0 is passed for a problem that belongs to no single row, such as
        /// a missing file or a fault in an object file.
        /// </summary>
        private void Error(string file, int row, string column, string message) => Report.Errors.Add(new ContentError(file, row, column, message));

        private void ReadTexts()
        {
            if (!File.Exists(languageFile))
            {
                // The index stays empty after this, so nonzero text ids in the tables are reported
                // as well. This entry explains the flood.
                Error(languageFile, 0, null, "language file not found");
                return;
            }

            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(languageFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                int row = 0;
                foreach (JsonElement entry in doc.RootElement.EnumerateArray())
                {
                    // Counted before the checks so that a rejected entry keeps its number: if the
                    // second entry has no ID it is reported as row 2, and the next is still row 3.
                    row++;
                    if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("ID", out JsonElement id) || !id.TryGetInt32(out int key))
                    {
                        Error(languageFile, row, "ID", "a text needs a whole-number ID");
                        continue;
                    }

                    // An absent value, or one that is not a string, becomes null and is reported
                    // below as a missing translation. The id is stored all the same, so references
                    // to it still resolve and one gap doesn't spread into many errors.
                    string en = entry.TryGetProperty("EN", out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                    string cn = entry.TryGetProperty("CN", out JsonElement c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
                    // On a repeated id the first entry stays in the index and the later one is
                    // reported.
                    if (!texts.TryAdd(key, (en, cn)))
                        Error(languageFile, row, "ID", $"text {key} given twice");
                    if (string.IsNullOrEmpty(en))
                        Error(languageFile, row, "EN", $"text {key} has no English");
                    if (string.IsNullOrEmpty(cn))
                        Error(languageFile, row, "CN", $"text {key} has no Chinese");
                }
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                // Malformed text raises JsonException, and a root that is not an array raises
                // InvalidOperationException from EnumerateArray. Either becomes one error for the
                // whole file, so the rest of the lint still runs.
                Error(languageFile, 0, null, "not a readable list of texts: " + ex.Message);
            }
        }

        private void ReadPending()
        {
            string path = Path.Combine(content, IconSynth.RecipeFolder, PendingFile);
            // The list is optional; without it, each missing asset is an error.
            if (!File.Exists(path))
                return;
            foreach (string raw in File.ReadAllLines(path))
            {
                // Everything from the first # on is a remark, so "Props/Watch/a.prefab # later"
                // gives the key "Props/Watch/a.prefab", and a line that is only a remark gives
                // nothing. The key is not normalised as in Asset, so an entry with backslashes or
                // the "Assets/Bundles/" prefix would match no reference.
                int hash = raw.IndexOf('#');
                string line = (hash >= 0 ? raw[..hash] : raw).Trim();
                if (line.Length > 0)
                    pending[line] = raw.Trim();
            }
        }

        /// <summary>Whether an asset path exists under Bundles; a missing one is an error unless it is pending.</summary>
        private void Asset(string file, int row, string column, string assetPath, string objectWhere = "")
        {
            // Brings the spellings of a path to one key for the lookups below:
            // "Assets\Bundles\Altas\a.png" and "Altas/a.png" both end as "Altas/a.png".
            string key = assetPath.Replace('\\', '/').Trim();
            if (key.StartsWith("Assets/Bundles/", StringComparison.Ordinal))
                key = key["Assets/Bundles/".Length..];
            // Tested before the path is combined, because Path.Combine drops the bundles folder
            // when the second part is rooted, and ".." could lead out of it. An empty key would
            // name the folder itself.
            if (key.Length == 0 || key.Split('/').Contains("..") || Path.IsPathRooted(key))
            {
                Error(file, row, column, objectWhere + $"\"{assetPath}\" is no asset path under Bundles");
                return;
            }

            // Made assets and files on disk come before the pending list, so an entry that has
            // since been delivered no longer yields pending reports.
            if (made.Contains(key) || File.Exists(Path.Combine(bundles, key)))
                return;
            // Reached only for a missing asset. It goes to the pending list, which does not count
            // against the success of the build.
            if (pending.ContainsKey(key))
            {
                Report.Pending.Add(new ContentError(file, row, column, objectWhere + $"asset \"{key}\" is pending"));
                return;
            }

            Error(file, row, column, objectWhere + $"asset \"{key}\" not found under Bundles");
        }

        public void FinishPending()
        {
            // Looks only at the disk, not at the made paths, so an asset the build is about to
            // write becomes stale once a later run finds its file.
            foreach (string key in pending.Keys.Where(k => File.Exists(Path.Combine(bundles, k))))
                Report.StalePending.Add(key);
        }

        public void LintTables()
        {
            foreach (ColumnRule rule in Rules)
            {
                // A caller may pass only some of the tables; rules for the others are skipped.
                if (!tables.TryGetValue(rule.Table, out List<object> rows))
                    continue;
                // The lookup is case-sensitive, which is why ServiceData's rule says "Icon" where
                // others say "icon". A miss is a mistake in Rules rather than in the content, so
                // it throws instead of being reported.
                PropertyInfo property = rule.Table.GetProperty(rule.Column) ?? throw new InvalidOperationException($"{rule.Table.Name} has no column {rule.Column}");
                string file = Path.Combine(content, "Tables", rule.Table.Name + ".json");
                // The reported row is the position in the list counted from 1, while the ID goes
                // into the message, so a row can be found by either.
                for (int i = 0; i < rows.Count; i++)
                    Check(rule, file, i + 1, ((ISqlData)rows[i]).ID, property.GetValue(rows[i]));
            }

            // A skin id of a weapon must name a skin of that weapon.
            var skins = Rows<SkinData>().ToDictionary(s => s.ID);
            string weapons = Path.Combine(content, "Tables", nameof(WeaponData) + ".json");
            int n = 0;
            foreach (WeaponData weapon in Rows<WeaponData>())
            {
                // Raised before the inner loop so that n is the 1-based row of this weapon for
                // each error below.
                n++;
                // Ids that match no skin at all pass through here silently, because the rule for
                // skinIDs has already reported them.
                foreach (int skin in TableText.SplitInts(weapon.skinIDs))
                {
                    // The first branch catches a skin owned by another weapon. The second is
                    // reached with a known skin only when the owner is right, and then wants an
                    // entry at skinIndex in the weapon's list: with 3 entries, indexes 0 to 2 pass
                    // and 3 is reported.
                    if (skins.TryGetValue(skin, out SkinData row) && row.weaponID != weapon.ID)
                        Error(weapons, n, "skinIDs", $"weapon {weapon.ID}: skin {skin} belongs to weapon {row.weaponID}");
                    else if (row != null && TableText.Split(weapon.skins, TableText.AltSeparator).Length <= row.skinIndex)
                        Error(weapons, n, "skins", $"weapon {weapon.ID}: skin {skin} takes entry {row.skinIndex}, which the list lacks");
                }
            }
        }

        /// <summary>
        /// Applies one rule to one cell. The value must have the type its kind expects: Text and
        /// Row unbox an int and would throw on anything else, while the other kinds read a string.
        /// </summary>
        private void Check(ColumnRule rule, string file, int row, int id, object value)
        {
            string where = $"{rule.Table.Name} {id}: ";
            string text = value as string;
            switch (rule.Kind)
            {
                case RefKind.Text:
                    TextId(file, row, rule.Column, where, (int)value);
                    break;
                case RefKind.TextList:
                    // Each id in the list goes through TextId, so a 0 among them is accepted just
                    // as in a single column.
                    foreach (int t in TableText.SplitInts(text))
                        TextId(file, row, rule.Column, where, t);
                    break;
                case RefKind.Asset:
                    // A blank cell means no asset. The trimmed text is put into the rule's format
                    // first, so with "Props/Watch/{0}.prefab" the cell "torch" is looked up as
                    // "Props/Watch/torch.prefab".
                    if (!string.IsNullOrWhiteSpace(text))
                        Asset(file, row, rule.Column, string.Format(CultureInfo.InvariantCulture, rule.Format, text.Trim()));
                    break;
                case RefKind.AssetList:
                    // Blank pieces are dropped, so a doubled or trailing separator does not ask
                    // for an asset with an empty name.
                    foreach (string name in TableText.Split(text, TableText.AltSeparator).Where(s => !string.IsNullOrWhiteSpace(s)))
                        Asset(file, row, rule.Column, string.Format(CultureInfo.InvariantCulture, rule.Format, name.Trim()));
                    break;
                case RefKind.Row:
                    RowId(file, row, rule.Column, where, rule.Target, (int)value);
                    break;
                case RefKind.RowList:
                    foreach (string entry in TableText.Split(text).Where(s => !string.IsNullOrWhiteSpace(s)))
                    {
                        // Unlike a Row column, a list has no use for 0 as "none": an empty list
                        // says that already, so 0 is reported together with text that is not a
                        // number.
                        if (!int.TryParse(entry.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int target) || target == 0)
                            Error(file, row, rule.Column, where + $"\"{entry}\" is no {rule.Target.Name} id");
                        else
                            RowId(file, row, rule.Column, where, rule.Target, target);
                    }

                    break;
                case RefKind.Reward:
                    // Blank entries are not filtered out here; RewardId reports one as naming
                    // nothing.
                    foreach (string entry in TableText.Split(text))
                        RewardId(file, row, rule.Column, where, entry.Trim());
                    break;
                case RefKind.Kind:
                    // A null cell is compared as an empty string, which passes only where the list
                    // of names holds one, as ServiceKinds does. The message leaves that empty name
                    // out of its choices.
                    if (!rule.Names.Contains(text ?? "", StringComparer.Ordinal))
                        Error(file, row, rule.Column, where + $"\"{text}\" is no known kind (one of {string.Join(", ", rule.Names.Where(s => s.Length > 0))})");
                    break;
            }
        }

        /// <summary>
        /// Used by the table columns, where 0 stands for no text. Labels go through ObjectText,
        /// which makes no such exception.
        /// </summary>
        private void TextId(string file, int row, string column, string where, int id)
        {
            if (id != 0 && !texts.ContainsKey(id))
                Error(file, row, column, where + $"text {id} is not in {Path.GetFileName(languageFile)}");
        }

        private void RowId(string file, int row, string column, string where, Type target, int id)
        {
            // A target table that was not passed in has no id set, so each nonzero reference to it
            // is reported as a missing row.
            if (id != 0 && !(ids.TryGetValue(target, out var set) && set.Contains(id)))
                Error(file, row, column, where + $"{target.Name} has no row {id}");
        }

        /// <summary>Reward ids: six figures from 2 an item, three from 9 a skin, three from 5 a service, two from 2 an endless buff.</summary>
        private void RewardId(string file, int row, string column, string where, string id)
        {
            // Only ASCII digits count, and an empty id is no number. This must be settled first,
            // since the next step reads the first character.
            bool number = id.Length > 0 && id.All(char.IsAsciiDigit);
            // Length and first digit together choose the table: "200101" is looked up in
            // PropsData, "905" in SkinData and "501" in ServiceData. Something like "305" or
            // "20010" fits no pattern and stays null.
            Type target = !number ? null : (id.Length, id[0]) switch
            {
                (6, '2') => typeof(PropsData),
                (3, '9') => typeof(SkinData),
                (3, '5') => typeof(ServiceData),
                _ => null,
            };
            // An id such as "21" is accepted by its form alone, with no row looked up. It has to
            // leave here, because its target is null and would be reported below.
            if (number && id.Length == 2 && id[0] == '2')
                return;
            if (target == null)
                Error(file, row, column, where + $"reward id \"{id}\" names nothing (items 2xxxxx, skins 9xx, services 5xx, buffs 2x)");
            else
                RowId(file, row, column, where, target, int.Parse(id, CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Checks both directions: each sound row needs a name of its own, and each required sound
        /// needs a row.
        /// </summary>
        public void LintSounds()
        {
            string file = Path.Combine(content, "Tables", nameof(AudioData) + ".json");
            var rows = Rows<AudioData>().ToList();
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < rows.Count; i++)
            {
                // An empty name is reported once and kept out of the duplicate check, so several
                // unnamed rows are not also called repeats of each other. For a repeat, the
                // message gives the row that first used the name.
                if (string.IsNullOrEmpty(rows[i].name))
                    Error(file, i + 1, "name", "a sound needs a name");
                else if (!seen.TryAdd(rows[i].name, i + 1))
                    Error(file, i + 1, "name", $"sound \"{rows[i].name}\" already has row {seen[rows[i].name]}; only the first is ever played");
            }

            foreach (string name in requiredSounds)
            {
                // Reported with row 0, since the fault is a row that isn't there.
                if (!soundNames.Contains(name))
                    Error(file, 0, "name", $"the sound \"{name}\" is generated or played by the game but no row names it");
            }
        }

        /// <summary>Assets the game loads by fixed names: the start scene, the advert icon, every behaviour tree, each mission's graph.</summary>
        public void LintGameAssets()
        {
            // The references tested against this folder come from the game's code, so no content
            // file can be named as their source and the folder takes its place in the report.
            string folder = Path.Combine(content, "Bundles");
            Asset(folder, 0, null, "Scenes/" + Nightward.Framework.Core.GamePlay.StartRoom + GameScene.SceneExtension, "the start scene: ");
            Asset(folder, 0, null, IconLoader.Folder + IconLoader.AdsIconPath, "the advert icon: ");
            // The asset name is the enum member's own name, so a new member requires a matching
            // ".asset" file at once. None stands for no tree and is left out.
            foreach (Nightward.Game.Monsters.AIBT tree in Enum.GetValues<Nightward.Game.Monsters.AIBT>().Where(t => t != Nightward.Game.Monsters.AIBT.None))
                Asset(folder, 0, null, Nightward.Game.Monsters.BTMgr.Folder + tree + ".asset", "a behaviour tree the monsters load at start-up: ");
            string missions = Path.Combine(content, "Tables", nameof(MissionData) + ".json");
            int row = 0;
            // The row number rises with each mission, and the graph's path is formed from the
            // mission's ID rather than from a column, hence the "ID" in the report.
            foreach (MissionData mission in Rows<MissionData>())
                Asset(missions, ++row, "ID", string.Format(CultureInfo.InvariantCulture, Nightward.Game.Level.LevelInfo.PathFormat, mission.ID), $"mission {mission.ID}'s level graph: ");
        }

        public void LintObjectFiles()
        {
            // Without a Bundles folder there is nothing to walk; table references to assets have
            // been reported by then.
            if (!Directory.Exists(bundles))
                return;
            // Both registrations must come before the first file is checked, because
            // CheckComponents resolves type names through the registry and would report an
            // unregistered component as unknown.
            ComponentRegistry.RegisterAssembly(typeof(EngineHost).Assembly);
            ComponentRegistry.RegisterAssembly(typeof(ConfigTables).Assembly);
            // Sorted by ordinal path so that the report comes out in the same order whatever order
            // the file system lists.
            foreach (string path in Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            {
                // The comparison respects case, so a file ending in ".Prefab" is not read here.
                if (ObjectFileExtensions.Contains(Path.GetExtension(path), StringComparer.Ordinal))
                    ObjectFileLint.Check(path, this);
            }
        }

        /// <summary>
        /// Object files have no rows, so the place is put into the message as object path and field
        /// instead.
        /// </summary>
        internal void ObjectError(string file, string objectPath, string field, string message) =>
            Error(file, 0, null, ObjectWhere(objectPath, field) + message);

        // "Door.NormalDoor.openAudio: " for a component field of the object "Door"; "field: " in a record asset.
        private static string ObjectWhere(string objectPath, string field)
        {
            // Either part may be missing: object "Door" with no field gives "Door: ", and with
            // neither part the message gets no prefix.
            string where = string.IsNullOrEmpty(objectPath) ? field ?? "" : objectPath + (field != null ? "." + field : "");
            return where.Length == 0 ? "" : where + ": ";
        }

        /// <summary>
        /// Sends an object file's reference through the same Asset decision as the tables, so made
        /// and pending assets count here too.
        /// </summary>
        internal void ObjectAsset(string file, string objectPath, string field, string assetPath) =>
            Asset(file, 0, null, assetPath, ObjectWhere(objectPath, field));

        internal bool IsSound(string name) => soundNames.Contains(name);

        internal void ObjectText(string file, string objectPath, string field, int id)
        {
            // An id of 0 is looked up like any other. A caller with a value meaning "no text" must
            // filter it out first.
            if (!texts.ContainsKey(id))
                ObjectError(file, objectPath, field, $"text {id} is not in {Path.GetFileName(languageFile)}");
        }

        internal string BundlesFolder => bundles;
    }

    // Fields that hold sound names: walkAudio, closeAudio, squatAudio, audioName and the like.
    internal static bool IsSoundField(string field)
    {
        // The root value of an asset file is walked with no field name yet.
        if (field == null)
            return false;
        // Only the last part of the field path decides, without its index:
        // "NormalDoor.stepAudios[2]" is reduced to "stepAudios", which matches.
        string last = field[(field.LastIndexOf('.') + 1)..];
        int bracket = last.IndexOf('[');
        if (bracket >= 0)
            last = last[..bracket];
        // The suffixes respect case, so "audio" alone does not match, while the two whole names
        // are accepted in any case.
        return last.EndsWith("Audio", StringComparison.Ordinal) || last.EndsWith("Audios", StringComparison.Ordinal)
            || last.Equals("audioName", StringComparison.OrdinalIgnoreCase) || last.Equals("soundName", StringComparison.OrdinalIgnoreCase);
    }


    /// <summary>
    /// The walk over one object file. Prefab and scene files are read as the object reader builds them: a prefab
    /// instance ({"prefab": path, ...}) places that prefab's tree under the instance's name, so references in the
    /// placing file may reach into it; the instance's overrides must name objects and components of the placed
    /// tree. The placed prefab's own fields are linted with the prefab's own file.
    /// </summary>
    private static class ObjectFileLint
    {
        /// <summary>
        /// Comments and trailing commas are tolerated, as in the language file. Placed prefabs are
        /// parsed with these same options.
        /// </summary>
        private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        /// <summary>
        /// One object of the tree, whether written in this file or brought in by a placed prefab.
        /// </summary>
        private sealed class Entry
        {
            public string Path;
            /// <summary>
            /// Holds the component types of placed prefabs too, so references and overrides can be
            /// tested against them.
            /// </summary>
            public readonly List<string> Types = new();
            /// <summary>
            /// Only the components written in the linted file; these are the ones whose fields are
            /// walked.
            /// </summary>
            public readonly List<JsonElement> Own = new();
        }

        /// <summary>
        /// Carries what the recursive Collect gathers about one file, for the checks that follow
        /// it.
        /// </summary>
        private sealed class Context
        {
            public string File;
            public string Bundles;
            public Linter Linter;
            /// <summary>
            /// In the order of the walk, one per object, which fixes the order of the checks.
            /// </summary>
            public readonly List<Entry> Entries = new();
            /// <summary>
            /// May hold two keys for one object, as the first of a name is also reachable with [0].
            /// </summary>
            public readonly Dictionary<string, Entry> ByPath = new(StringComparer.Ordinal);
            /// <summary>
            /// Kept aside until the whole tree is known, each with the path of the instance it
            /// belongs to.
            /// </summary>
            public readonly List<(string Path, JsonElement Overrides)> Overrides = new();
            /// <summary>
            /// Keys of the prefabs being expanded at this moment, from the outermost inwards; Place
            /// searches it to stop a cycle.
            /// </summary>
            public readonly Stack<string> Placing = new();
            /// <summary>
            /// A JsonElement is valid only while its document is open, so placed documents are kept
            /// here and disposed when the checks are over.
            /// </summary>
            public readonly List<JsonDocument> Documents = new();
        }

        public static void Check(string file, Linter linter)
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllText(file), options);
            }
            catch (JsonException e)
            {
                linter.ObjectError(file, null, null, $"not readable JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
                return;
            }

            using (doc)
            {
                JsonElement root = doc.RootElement;
                string ext = Path.GetExtension(file);
                // Other kinds of file have no object tree, so their values are walked directly.
                // Passing null for the path index means that "ref" objects are treated as plain
                // data there.
                if (ext is not (".prefab" or ".scene") || root.ValueKind != JsonValueKind.Object)
                {
                    Walk(file, "", null, root, null, linter);
                    return;
                }

                var ctx = new Context { File = file, Bundles = linter.BundlesFolder, Linter = linter };
                try
                {
                    // Shared by "root" and "objects", so top-level names are numbered together: an
                    // "objects" entry named like the root gets the index [1].
                    var siblings = new Dictionary<string, int>(StringComparer.Ordinal);
                    if (root.TryGetProperty("root", out JsonElement top))
                        Collect(top, "", siblings, true, null, ctx);
                    if (root.TryGetProperty("objects", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
                    {
                        foreach (JsonElement node in list.EnumerateArray())
                            Collect(node, "", siblings, true, null, ctx);
                    }

                    // Starts only after everything is collected, because a component may refer to
                    // an object that stands later in the file.
                    foreach (Entry entry in ctx.Entries)
                        CheckComponents(file, entry, ctx.ByPath, linter);
                    foreach (var (path, overrides) in ctx.Overrides)
                        CheckOverrides(file, path, overrides, ctx);
                }
                finally
                {
                    foreach (JsonDocument placed in ctx.Documents)
                        placed.Dispose();
                }
            }
        }

        // Paths as the object reader names them: a repeated sibling name takes an index from its second on, and the
        // first may also be named with [0]. Returns the object's entry and its children's name counts.
        private static (Entry, Dictionary<string, int>) Collect(JsonElement node, string parent, Dictionary<string, int> siblings, bool own,
            string rename, Context ctx)
        {
            // A node that is not an object adds no entry, and its siblings are still collected.
            if (node.ValueKind != JsonValueKind.Object)
                return (null, null);
            string name = node.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;

            if (node.TryGetProperty("prefab", out JsonElement prefab) && prefab.ValueKind == JsonValueKind.String)
            {
                // A name passed down wins over the node's own. If a scene places prefab A as
                // "Door1" and A's root is itself an instance of B named "Base", the object ends up
                // as "Door1", the name the scene uses.
                JsonElement placedRoot = Place(prefab.GetString(), parent, rename ?? name, ctx);
                Entry root;
                Dictionary<string, int> children;
                if (placedRoot.ValueKind == JsonValueKind.Object)
                {
                    (root, children) = Collect(placedRoot, parent, siblings, false, rename ?? name, ctx);
                    // Taken off once the placed tree has been walked, so the same prefab may be
                    // placed again beside this one without looking like a cycle.
                    ctx.Placing.Pop();
                }
                else
                {
                    (root, children) = Plain(node, parent, siblings, false, rename ?? name ?? "GameObject", ctx);
                }

                if (root == null)
                    return (null, null);
                // Components the instance adds join those of the placed root, so a reference may
                // ask for either.
                AddComponents(root, node, own);
                // Continues with the name counts of the placed children: if the prefab already has
                // a child "Lamp", one added here under the same name becomes "Lamp[1]".
                AddChildren(node, root.Path, children, own, ctx);
                // Overrides written inside a placed prefab are skipped, since they are checked
                // when that prefab's own file is linted.
                if (own && node.TryGetProperty("overrides", out JsonElement overrides))
                    ctx.Overrides.Add((root.Path, overrides));
                return (root, children);
            }

            var (entry, childSiblings) = Plain(node, parent, siblings, own, rename ?? name ?? "GameObject", ctx);
            AddComponents(entry, node, own);
            AddChildren(node, entry.Path, childSiblings, own, ctx);
            return (entry, childSiblings);
        }

        /// <summary>
        /// Registers one object and returns a fresh name count for its children. Three siblings
        /// "Chair" under "Room" become "Room/Chair", "Room/Chair[1]" and "Room/Chair[2]".
        /// </summary>
        private static (Entry, Dictionary<string, int>) Plain(JsonElement node, string parent, Dictionary<string, int> siblings, bool own, string name, Context ctx)
        {
            siblings.TryGetValue(name, out int count);
            siblings[name] = count + 1;
            string prefix = parent.Length == 0 ? "" : parent + "/";
            var entry = new Entry { Path = prefix + (count == 0 ? name : $"{name}[{count}]") };
            ctx.Entries.Add(entry);
            // The second key lets the first sibling be found as "Room/Chair[0]"; for later ones
            // both keys are equal and the second call does nothing. TryAdd keeps the earlier
            // object if a literal name happens to look like an indexed one.
            ctx.ByPath.TryAdd(entry.Path, entry);
            ctx.ByPath.TryAdd(prefix + $"{name}[{count}]", entry);
            return (entry, new Dictionary<string, int>(StringComparer.Ordinal));
        }

        private static void AddComponents(Entry entry, JsonElement node, bool own)
        {
            if (!node.TryGetProperty("components", out JsonElement components) || components.ValueKind != JsonValueKind.Array)
                return;
            foreach (JsonElement component in components.EnumerateArray())
            {
                // The type is noted for every object but the component itself only for this file's
                // own, so faults inside a placed prefab are not repeated in each file that places
                // it.
                if (component.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String)
                    entry.Types.Add(t.GetString());
                if (own)
                    entry.Own.Add(component);
            }
        }

        private static void AddChildren(JsonElement node, string path, Dictionary<string, int> siblings, bool own, Context ctx)
        {
            if (node.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement child in children.EnumerateArray())
                    Collect(child, path, siblings, own, null, ctx);
            }
        }

        // The root of the prefab an instance places, or an undefined element (the fault reported) when it cannot be.
        private static JsonElement Place(string assetPath, string parent, string name, Context ctx)
        {
            // The place shown in the reports below; an instance without a name under "Room"
            // appears as "Room/(instance)".
            string where = (parent.Length == 0 ? "" : parent + "/") + (name ?? "(instance)");
            string key = assetPath.Replace('\\', '/').Trim();
            if (key.StartsWith("Assets/Bundles/", StringComparison.Ordinal))
                key = key["Assets/Bundles/".Length..];
            string file = Path.Combine(ctx.Bundles, key);
            // Refused before any file is opened. The undefined element returned makes Collect
            // register a plain object under the instance's name, so references to that object
            // don't fail as well.
            if (!key.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase) || key.Split('/').Contains(".."))
            {
                ctx.Linter.ObjectError(ctx.File, where, "prefab", $"\"{assetPath}\" is no .prefab under Bundles");
                return default;
            }

            if (!File.Exists(file))
            {
                // A missing prefab takes the normal asset route, so one that is listed as pending
                // is reported as pending.
                ctx.Linter.ObjectAsset(ctx.File, where, "prefab", key);
                return default;
            }

            // The stack catches a cycle through other prefabs. The linted file is never pushed, so
            // the path comparison is what catches a prefab that places itself, directly or at the
            // end of a chain.
            if (ctx.Placing.Contains(key) || Path.GetFullPath(file) == Path.GetFullPath(ctx.File))
            {
                ctx.Linter.ObjectError(ctx.File, where, "prefab", $"\"{key}\" is placed inside itself");
                return default;
            }

            try
            {
                JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), options);
                // Stored before its content is looked at, so the document is disposed even when it
                // has no root.
                ctx.Documents.Add(doc);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("root", out JsonElement root))
                {
                    // Collect takes this key off again after it has walked the returned tree.
                    ctx.Placing.Push(key);
                    return root;
                }
            }
            catch (JsonException)
            {
                // The prefab's own lint reports it.
            }

            // Reached when the text cannot be parsed and also when it parses but has no "root".
            // The placing file is named here, as its instance is what stays unresolved.
            ctx.Linter.ObjectError(ctx.File, where, "prefab", $"\"{key}\" is no readable prefab");
            return default;
        }

        /// <summary>
        /// Looks only at components written in this file. The path index still covers placed
        /// objects, so their references may reach into a placed prefab.
        /// </summary>
        private static void CheckComponents(string file, Entry entry, Dictionary<string, Entry> byPath, Linter linter)
        {
            foreach (JsonElement component in entry.Own)
            {
                string type = component.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                // A component of unknown type is reported once and its fields are skipped.
                if (type == null || !ComponentRegistry.TryResolve(type, out _, out _))
                {
                    linter.ObjectError(file, entry.Path, null, $"unknown component type \"{type}\"");
                    continue;
                }

                if (component.TryGetProperty("fields", out JsonElement fields) && fields.ValueKind == JsonValueKind.Object)
                {
                    // The type is put in front of the field, so an error reads like
                    // "Door.NormalDoor.openAudio: ".
                    foreach (JsonProperty field in fields.EnumerateObject())
                        Walk(file, entry.Path, type + "." + field.Name, field.Value, byPath, linter);
                    // A label shows the text of its key.
                    if (type == nameof(Label) && fields.TryGetProperty(nameof(Label.Key), out JsonElement key) && key.TryGetInt32(out int id) && id != -1)
                        linter.ObjectText(file, entry.Path, type + "." + nameof(Label.Key), id);
                }
            }
        }

        private static void CheckOverrides(string file, string instance, JsonElement overrides, Context ctx)
        {
            if (overrides.ValueKind != JsonValueKind.Array)
                return;
            int i = 0;
            foreach (JsonElement o in overrides.EnumerateArray())
            {
                // The index rises before any check can skip the entry, so the label matches the
                // position in the array.
                string label = $"overrides[{i++}]";
                string relative = o.TryGetProperty("path", out JsonElement p) && p.ValueKind == JsonValueKind.String ? p.GetString() : "";
                // The path is relative to the instance: "Handle" on "Room/Door" is looked up as
                // "Room/Door/Handle", and an absent or empty path means the instance's root.
                string target = relative.Length == 0 ? instance : instance + "/" + relative;
                if (!ctx.ByPath.TryGetValue(target, out Entry entry))
                {
                    ctx.Linter.ObjectError(file, instance, label, $"no object \"{relative}\" in the placed prefab");
                    continue;
                }

                string component = o.TryGetProperty("component", out JsonElement c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
                // The name must equal the component's type as written in the file. An override
                // without a component skips this test, and its fields are still walked.
                if (component != null && !entry.Types.Contains(component))
                {
                    ctx.Linter.ObjectError(file, instance, label, $"\"{entry.Path}\" has no {component}");
                    continue;
                }

                if (o.TryGetProperty("fields", out JsonElement fields) && fields.ValueKind == JsonValueKind.Object)
                {
                    // The new values may themselves hold references; these are looked up from the
                    // top of the placing file, not from the instance.
                    foreach (JsonProperty field in fields.EnumerateObject())
                        Walk(file, entry.Path, (component ?? "") + "." + field.Name, field.Value, ctx.ByPath, ctx.Linter);
                }
            }
        }

        /// <summary>Every asset reference, object reference and sound name below a value.</summary>
        private static void Walk(string file, string path, string field, JsonElement value, Dictionary<string, Entry> byPath, Linter linter)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    // An asset reference is a leaf: once it is found, the other members of the
                    // same object are not walked.
                    if (value.TryGetProperty("asset", out JsonElement asset) && asset.ValueKind == JsonValueKind.String)
                    {
                        linter.ObjectAsset(file, path, field, asset.GetString());
                        return;
                    }

                    // Needs the path index, so it applies only to prefabs and scenes. A "ref" that
                    // is not a string falls through to the plain walk below.
                    if (byPath != null && value.TryGetProperty("ref", out JsonElement reference) && reference.ValueKind == JsonValueKind.String)
                    {
                        Reference(file, path, field, reference.GetString(), value, byPath, linter);
                        return;
                    }

                    // Extends the field path on the way down, so a nested value is reported as
                    // "steps[0].openAudio" and IsSoundField can judge its last part.
                    foreach (JsonProperty p in value.EnumerateObject())
                        Walk(file, path, field == null ? p.Name : field + "." + p.Name, p.Value, byPath, linter);
                    break;
                case JsonValueKind.Array:
                    int i = 0;
                    foreach (JsonElement item in value.EnumerateArray())
                        Walk(file, path, $"{field}[{i++}]", item, byPath, linter);
                    break;
                // A string matters only when its field is named like a sound; other text passes
                // unchecked.
                case JsonValueKind.String when IsSoundField(field):
                    string name = value.GetString();
                    // An empty name means no sound.
                    if (!string.IsNullOrEmpty(name) && !linter.IsSound(name))
                        linter.ObjectError(file, path, field, $"sound \"{name}\" has no AudioData row");
                    break;
            }
        }

        private static void Reference(string file, string path, string field, string target, JsonElement value, Dictionary<string, Entry> byPath, Linter linter)
        {
            // The target is a full path from a top-level object of this file, such as
            // "Room/Chair[1]", including objects that placed prefabs bring in.
            if (!byPath.TryGetValue(target, out Entry entry))
            {
                linter.ObjectError(file, path, field, $"no object \"{target}\" in this file");
                return;
            }

            // A reference without a component points at the object itself, so finding it is
            // enough.
            if (!value.TryGetProperty("component", out JsonElement c) || c.ValueKind != JsonValueKind.String)
                return;
            string component = c.GetString();
            // These three names are accepted without being listed among the object's components;
            // any other must be one of its recorded types.
            if (component is not ("Transform" or "RectTransform" or "GameObject") && !entry.Types.Contains(component))
                linter.ObjectError(file, path, field, $"object \"{target}\" has no {component}");
        }
    }
}
