/*
 * Checks the chapter's source tables against ids and rules that the game depends on. The rows are
 * read once through ContentPaths.Sources into a static dictionary keyed by row type, which the
 * tests share and only read. Rows gives a typed list of one table and Row fetches exactly one row
 * by id, so a missing or doubled id fails the test that asks for it. Many tests follow references
 * from one table to another, such as offer to service or weapon to item.
 */
using Nightward.ContentBuild;
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

/// <summary>The chapter's tables hold what the game asks for by id and keep the rules the economy relies on.</summary>
public class ChapterTablesTests
{
    /// <summary>
    /// Filled when the class is first used. If the sources have errors, the assertion in Read
    /// throws inside the static initializer and every test here fails, not just one.
    /// </summary>
    private static readonly Dictionary<Type, List<object>> sources = Read();

    private static Dictionary<Type, List<object>> Read()
    {
        Assert.Empty(ContentPaths.SourceErrors);
        return ContentPaths.Sources;
    }

    /// <summary>
    /// The indexer throws for a type that has no entry. The list is a new one, so reordering it
    /// leaves the shared data alone.
    /// </summary>
    private static List<T> Rows<T>() => sources[typeof(T)].Cast<T>().ToList();

    /// <summary>
    /// Assert.Single fails on no match as well as on two, so each lookup also checks that the id is
    /// unique.
    /// </summary>
    private static T Row<T>(int id) where T : ISqlData => Assert.Single(Rows<T>(), r => r.ID == id);

    // offer, advert (true) or free, the goods' reward ids ("" none)
    public static readonly TheoryData<int, bool, string> FixedOffers = new()
    {
        { 9501, true, "230023" }, { 9502, true, "230011_230012" }, { 9503, true, "210002" }, { 9504, true, "210001_210003" },
        { 9505, true, "230016" }, { 9701, true, "501" }, { 9703, true, "230011" }, { 9704, true, "230012" }, { 9705, true, "230013" },
        { 9706, true, "510" }, { 9707, true, "230014" }, { 9801, true, "511" }, { 9802, true, "" }, { 9904, true, "511" },
        { 9905, false, "" },
    };

    [Theory]
    [MemberData(nameof(FixedOffers))]
    public void Fixed_offers_exist_with_their_goods(int id, bool advert, string goods)
    {
        IapData offer = Row<IapData>(id);
        Assert.Equal(advert, offer.IsAdsOffer());
        // An offer listed here is either an advert or free, so 9905 must answer false above and
        // true here.
        Assert.Equal(!advert, offer.IsFreeOffer());
        Assert.Equal(goods, offer.propID);
        Assert.Equal(0, offer.switchStation);
    }

    [Fact]
    public void The_revive_and_multiplier_offers_name_the_services_that_do_it()
    {
        // For this offer propID holds the id of a service row: 9706 gives "510", which leads to
        // service 510. It must be one number, since int.Parse would throw on a list joined by
        // underscores.
        Assert.Equal("ReliveService", Row<ServiceData>(int.Parse(Row<IapData>(9706).propID)).Filed);
        // The count of the first goods must be at least the Hp of player row 1.
        Assert.True(Row<IapData>(9706).GetCount(0) >= Row<PlayerData>(1).Hp, "a revival restores the whole life");
        // Both offers point to service 511, but each has its own count, so each is checked.
        foreach (int id in new[] { 9801, 9904 })
        {
            Assert.Equal("RewardMutiple", Row<ServiceData>(int.Parse(Row<IapData>(id).propID)).Filed);
            Assert.True(Row<IapData>(id).GetCount(0) > 1, $"offer {id} multiplies by more than 1");
        }
    }

    [Theory]
    [InlineData(800, "210001")]
    [InlineData(801, "210003")]
    [InlineData(802, "210002")]
    [InlineData(803, "210007")]
    public void Supply_boxes_give_their_currency(int id, string reward) => Assert.Equal(reward, Row<SupplyBoxData>(id).propId);

    [Fact]
    public void Weapons_are_bound_to_their_own_item_rows()
    {
        List<WeaponData> weapons = Rows<WeaponData>();
        // The ids are sorted first, so the order in the table is free, but adding or removing a
        // weapon means changing this list.
        Assert.Equal(new[] { 101, 102, 111, 121, 131, 141, 151, 161, 171 }, weapons.Select(w => w.ID).Order());
        // The registry finds a weapon by its item row, so no two weapons may share one.
        Assert.Equal(weapons.Count, weapons.Select(w => w.propID).Distinct().Count());
        Assert.Equal("WaterCup", Row<PropsData>(Row<WeaponData>(151).propID).prefab);
        Assert.Equal(230016, Row<WeaponData>(131).propID);
        // These two weapons carry the type that marks them as not saved.
        Assert.All(new[] { 141, 171 }, id => Assert.Equal(WeaponData.NoSaveType, Row<WeaponData>(id).Type));
        // Weapons with a bulletCount of zero are left out, and so is 151, whose item prefab is
        // WaterCup. For the others, the bag must hold at least one full magazine.
        Assert.All(weapons.Where(w => w.bulletCount > 0 && w.ID != 151), w => Assert.True(w.bulletBag >= w.bulletCount, $"weapon {w.ID} stock holds a magazine"));
        // Only the endless buffs have growth attributes; weapons are all base.
        Assert.All(Rows<AttributeTypeData>(), r => Assert.InRange(r.targetID, 203, 207));
        // Every attribute of a weapon row is a base value: no type row names a weapon.
        Assert.DoesNotContain(Rows<AttributeTypeData>(), t => weapons.Any(w => w.ID == t.targetID));
    }

    [Fact]
    public void Weapon_parts_fill_five_slots_with_levels_from_one_and_the_first_is_cheap()
    {
        foreach (var weapon in Rows<WeaponPartData>().GroupBy(p => p.weaponID))
        {
            // The match is exact, so a missing slot fails and so does a sixth one.
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, weapon.Select(p => p.partType).Distinct().Order());
            // Levels are compared in table order without sorting. A slot with three rows must read
            // 1, 2, 3; the same levels as 2, 1, 3 would fail.
            foreach (var slot in weapon.GroupBy(p => p.partType))
                Assert.Equal(Enumerable.Range(1, slot.Count()), slot.Select(p => p.level));
            WeaponPartData first = weapon.Single(p => p.partType == 1 && p.level == 1);
            Assert.True(first.Element == 0 && first.Alloy <= 1, $"the first part of weapon {weapon.Key} costs at most one alloy");
        }
    }

    [Fact]
    public void Every_talent_tree_starts_with_a_node_costing_one_fragment()
    {
        foreach (var tree in Rows<GiftData>().GroupBy(g => g.type))
        {
            // Together with the count of four distinct types at the end, this means the types are
            // exactly 0, 1, 2 and 3.
            Assert.InRange(tree.Key, 0, 3);
            // Nodes must be listed in the table in index order, starting at 1 with no gaps.
            Assert.Equal(Enumerable.Range(1, tree.Count()), tree.Select(g => g.index));
            // A first node that costs nothing passes too; only more than one fragment fails.
            Assert.True(tree.Single(g => g.index == 1).MemFragment <= 1);
        }

        Assert.Equal(4, Rows<GiftData>().Select(g => g.type).Distinct().Count());
    }

    [Fact]
    public void Monster_skills_are_kinds_both_generations_know()
    {
        // ToDictionary throws if two skills share an ID, and the lookup below throws if a monster
        // names a skill that has no row.
        var skills = Rows<SkillData>().ToDictionary(s => s.ID);
        Assert.All(Rows<MonsterData>(), m =>
        {
            Assert.NotEmpty(m.GetSkillIDs());
            Assert.All(m.GetSkillIDs(), id => Assert.True(skills[id].IsSecondGenerationKind(), $"monster {m.ID} skill {id}"));
        });
    }

    [Fact]
    public void Missions_after_easy_can_be_opened_by_an_advert()
    {
        // The iapdata field is the id of an offer row, so each of these missions needs an existing
        // advert offer. Mission 1001 is left out because it holds 0, meaning no offer, as checked
        // below.
        foreach (MissionData mission in Rows<MissionData>().Where(m => m.ID != 1001))
            Assert.True(Row<IapData>(mission.iapdata).IsAdsOffer(), $"mission {mission.ID}");
        Assert.Equal(0, Row<MissionData>(1001).iapdata);
    }

    [Fact]
    public void Daily_tasks_draw_a_target_and_a_reward_at_every_difficulty()
    {
        List<DailyTaskData> tasks = Rows<DailyTaskData>();
        Assert.InRange(tasks.Count(t => t.IsFixed()), 1, 2);
        foreach (DailyTaskData task in tasks)
        {
            // The same roll goes into both draws, so the bottom, the middle and nearly the top of
            // the range are tried in both at once.
            foreach (double roll in new[] { 0, 0.55, 0.99 })
            {
                DailyTaskTerms terms = task.MakeTerms(roll, roll);
                Assert.True(terms.target > 0 && terms.rewardCount > 0 && terms.getDes != 0, $"task {task.ID} at roll {roll}");
            }
        }
    }

    // The scene object names the level design places, each with its item or prop row.
    [Theory]
    [InlineData("InpatientDepartmentCard SmallIronHook DoubleKeyWard DoorHandle WaterTap Dagger EmergencyRoomKey FractureMusicBox AnesthesiaRoomKey DoctorsOfficeKey EntranceGuardCard InsulatingGloves Medal NurseCertificate SecurityRoomKey")]
    [InlineData("NormalDoor DoubleKeyDoor WoodDoor HandleDoor ICUDoor TapeDoor AnaesthesiaDoor DoctorDoor SafeDoor EntranceGuardDoor ChainDoor StairDoor SafeBox NormalTrigger")]
    [InlineData("Toilet WashBasin TheDrawer OldTV SupplyBoxView WeaponToolStand MemoryLinkDevice HidingCabinet CellPhone BrokenMusicBox Valve Sprinkler BareWire Button PasswordInputer NotebookWithPassword Steam Fire Wall Roadblocks Eggs")]
    [InlineData("PatientList NickFamilyPhoto NurseNotes PictureOfDrHoward MedicalJournal Memoir AnonymousLetter EvanHowardBirthdayPhoto EvanHowardPhoto")]
    [InlineData("EvanHowardPrescription JamesPoliceCard LinkRecords LucyPicture MysteryManbody Newspaper NickLeeManuscript NickLeeMedicalRecordCard PatientInformation PoliceBadge Trophy")]
    [InlineData("Pistol Shotgun AssaultRifle Bow Knife AssassinationKnife WaterCup PistolBullet ShotgunBullet AssaultRifleBullet Arrow Pill")]
    public void Every_prop_kind_of_the_level_has_a_row(string prefabs)
    {
        // A lookup returns an empty group for an unknown prefab instead of throwing, so
        // Assert.Single can report a missing row and a doubled one alike.
        var byPrefab = Rows<PropsData>().ToLookup(p => p.prefab);
        Assert.All(prefabs.Split(' '), name => Assert.Single(byPrefab[name]));
    }

    // What the item view turns when touched or taken: the ringing phone's view was empty, its row naming no model
    // (the lint holds that a named model exists).
    [Theory]
    [InlineData("InpatientDepartmentCard SmallIronHook DoubleKeyWard DoorHandle WaterTap Dagger EmergencyRoomKey FractureMusicBox AnesthesiaRoomKey DoctorsOfficeKey EntranceGuardCard InsulatingGloves Medal NurseCertificate SecurityRoomKey")]
    [InlineData("CellPhone NotebookWithPassword PatientList NickFamilyPhoto NurseNotes PictureOfDrHoward MedicalJournal Memoir AnonymousLetter EvanHowardBirthdayPhoto EvanHowardPhoto")]
    [InlineData("EvanHowardPrescription JamesPoliceCard LinkRecords LucyPicture MysteryManbody Newspaper NickLeeManuscript NickLeeMedicalRecordCard PatientInformation PoliceBadge")]
    public void Every_item_the_item_view_shows_names_its_model(string prefabs)
    {
        var byPrefab = Rows<PropsData>().ToLookup(p => p.prefab);
        // Single throws first if the prefab has no row or more than one; only then is its
        // bagPrefab tested.
        Assert.All(prefabs.Split(' '), name => Assert.False(string.IsNullOrEmpty(byPrefab[name].Single().bagPrefab), name + " shows no model"));
    }

    [Fact]
    public void Keys_go_into_the_bag_and_doors_devices_and_story_items_do_not()
    {
        // Both bounds are exclusive, so ids from 240001 to 269999 are checked.
        foreach (PropsData row in Rows<PropsData>().Where(p => p.ID is > 240000 and < 270000))
        {
            // Ids below 250000 are the keys. They must go to the bag and carry a matchInfo, and
            // all others in the range must do neither.
            bool key = row.ID < 250000;
            Assert.Equal(key, row.GoesToBag());
            Assert.Equal(key, !string.IsNullOrEmpty(row.matchInfo));
        }
    }
}
