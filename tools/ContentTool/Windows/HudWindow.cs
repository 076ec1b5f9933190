using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>
/// The battle's HUD: the life and energy rings, the sight, the sticks and fire buttons, the weapon button, the warnings
/// and markers, the top bar and the weapon wheel. The first game's teaching HUD is cut from the same tree.
/// </summary>
internal static class HudWindow
{
    // The warm ink of the keys and hints, and the dark tab under the small labels.
    private const string Amber = "#FFD870FF";
    private const string Tab = "#000000A0";
    private const string Grid = "GameUI/otherUI/topBtns/clip/btnsGrid/";

    private static string Sprite(string name) => "Altas/GameUI/GameUI_" + name + ".png";

    // A ring flashed round the sight as a hit lands, clear of the crosshair's own lines: the bigger and redder, the
    // harder the hit.
    private static UiNode HitMark(string name, int size, string color) =>
        UiNode.Box(name, 0, 0, size, size).Image(color, false, Sprite("Ring")).Inactive();

    /// <summary>The desktop key of <paramref name="control"/>, shown on a tab by the control.</summary>
    private static UiNode Key(this UiNode tab, string control, int size) =>
        tab.Image(Tab).Line("", size, Amber).Add("ControlKeyLabel", new JsonObject { ["control"] = control });

    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/GameUI.prefab", GameUI());
    }

    /// <summary>The HUD as built; the teaching HUD takes its controls from it.</summary>
    public static UiNode GameUI() =>
        UiNode.Stretch("GameUI")
            .Add("GameUI", new JsonObject
            {
                ["tweenInterval"] = 0.4,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["equipWeapons"] = UiNode.RefRange("GameUI/weaponEquipRoot/slot", 6, "EquipWeapon"),
                ["pillCanvas"] = UiNode.Ref("GameUI/weaponEquipRoot/pillBtn/pillGroup", "CanvasGroup"),
                ["emptyTipCanvas"] = UiNode.Ref("GameUI/otherUI/emptyTip", "CanvasGroup"),
                ["topBtns"] = UiNode.Ref("GameUI/otherUI/topBtns", "TopBtnsGroup"),
                ["lowColor"] = "#FF5040FF",
                ["normalColor"] = "#D8483CFF",
                ["energyLowColor"] = "#8A6A30FF",
                ["energyNormalColor"] = "#E0B848FF",
                ["energyCircleNor"] = "#E0B848FF",
                ["energyCircleWeak"] = "#C04030FF",
                ["iMaxLife"] = 400,
                ["iMaxEnergy"] = 240,
            })
            .Add("AssButtonFeed", new JsonObject
            {
                ["assBtnNode"] = UiNode.Ref("GameUI/assBtnNode", "AssExcuteBtnNode"),
                ["excuteBtnNode"] = UiNode.Ref("GameUI/excuteBtnNode", "AssExcuteBtnNode"),
            }).Kids(
            UiNode.Stretch("lowHealthEffect").Image(White, false, Sprite("Vignette")).Inactive(),
            UiNode.Stretch("lowEnergyEffect").Image("#C8A04060", false, Sprite("Vignette")).Inactive(),
            UiNode.Stretch("lifeGrowEffect").Image("#40FF7040", false, Sprite("Vignette")).Inactive(),
            UiNode.Stretch("zhuajiEffect").Image(White, false, Sprite("Claw")).Inactive(),
            // Outside otherUI, which a hold hides: the one line the HUD keeps then.
            // Over the upper middle on a dark band: the monster's face and the claw marks fill the centre then.
            UiNode.Box("heldTip", 0, 200, 720, 60).Image("#000000C0").Inactive().Kids(
                UiNode.Stretch("text").LineLabel(20190, 32, "#FFD8C8FF")),
            // Above it, also outside otherUI: what held or killed the player and the life left, written by the HUD.
            UiNode.Box("hurtLine", 0, 280, 760, 60).Image("#000000C0").Inactive().Kids(
                UiNode.Stretch("text").Line("", 32, "#FF9A8AFF")),
            UiNode.Box("weaponSight", 0, 0, 24, 24)
                .Add("WeaponSightManager", new JsonObject
                {
                    ["normalSight"] = UiNode.Ref("GameUI/weaponSight/dot", "WeaponSight"),
                    // Each kind aims with its own: the pistol and the rifle a four-line cross, the shotgun its spread's
                    // two brackets, the bow two lines round the sight's point, the cup a fixed ring. The knife has none.
                    ["weaponSightConfigs"] = new JsonArray(new[]
                    {
                        ("Pistol, AssaultRifle", "gunSight", "RifleCrosshair"),
                        ("ShotGun", "shotSight", "ShotGunSight"),
                        ("Bow", "bowSight", "BowSight"),
                        ("Thrown", "throwSight", "ThrowCrosshair"),
                    }.Select(c => (JsonNode)new JsonObject
                    {
                        ["weaponType"] = c.Item1,
                        ["sight"] = UiNode.Ref("GameUI/weaponSight/" + c.Item2, c.Item3),
                    }).ToArray()),
                    // Shown for a moment over the sight when a hit lands, whatever the weapon, the knife's too.
                    ["hiteffect"] = UiNode.Ref("GameUI/weaponSight/hitEffect"),
                    ["killffect"] = UiNode.Ref("GameUI/weaponSight/killEffect"),
                    ["headHitEffect"] = UiNode.Ref("GameUI/weaponSight/headHitEffect"),
                    ["headKillEffect"] = UiNode.Ref("GameUI/weaponSight/headKillEffect"),
                }).Kids(
                // A dark ring round the white dot: against a pale wall under a lamp testers found no crosshair at all.
                UiNode.Box("dot", 0, 0, 12, 12)
                    .Image("#FFFFFFE0", false, Sprite("Disc"))
                    .Component("WeaponSight", new JsonObject())
                    .Kids(UiNode.Box("ring", 0, 0, 20, 20).Image("#101010C0", false, Sprite("Ring"))),
                UiNode.Box("gunSight", 0, 0, 10, 10)
                    .Add("RifleCrosshair", new JsonObject
                    {
                        ["crossLines"] = UiNode.RefRange("GameUI/weaponSight/gunSight/line", 4, "RectTransform"),
                    })
                    .Inactive().Kids(
                    CrossLine(0, -25, 0, 18, 3),
                    CrossLine(1, 0, 25, 3, 18),
                    CrossLine(2, 25, 0, 18, 3),
                    CrossLine(3, 0, -25, 3, 18)),
                UiNode.Box("shotSight", 0, 0, 10, 10)
                    .Add("ShotGunSight", new JsonObject
                    {
                        ["crossLines"] = UiNode.RefRange("GameUI/weaponSight/shotSight/line", 2, "RectTransform"),
                    })
                    .Inactive().Kids(
                    // Brackets that stand clear of the centre even at no spread: each is drawn outside its point.
                    CrossLine(0, -25, 0, 4, 30).Pivot(4, 0.5f),
                    CrossLine(1, 25, 0, 4, 30).Pivot(-3, 0.5f)),
                UiNode.Box("bowSight", 0, 0, 10, 10)
                    .Add("BowSight", new JsonObject
                    {
                        ["crossLines"] = UiNode.RefRange("GameUI/weaponSight/bowSight/line", 2, "RectTransform"),
                        ["point"] = UiNode.Ref("GameUI/weaponSight/bowSight/point"),
                    })
                    .Inactive().Kids(
                    CrossLine(0, -25, 0, 14, 2).Pivot(1.75f, 0.5f),
                    CrossLine(1, 25, 0, 14, 2).Pivot(-0.75f, 0.5f),
                    UiNode.Box("point", 0, 0, 6, 6).Image("#60F070FF", false, Sprite("Disc")).Inactive()),
                UiNode.Box("throwSight", 0, 0, 28, 28)
                    .Image("#FFFFFFB0", false, Sprite("Ring"))
                    .Component("ThrowCrosshair", new JsonObject())
                    .Inactive(),
                HitMark("hitEffect", 56, "#FFFFFFF0"),
                HitMark("killEffect", 64, "#FF4030FF"),
                HitMark("headHitEffect", 64, "#FFB040FF"),
                HitMark("headKillEffect", 80, "#FF2020FF")),
            UiNode.Box("energyCircle", 0, -80, 56, 56)
                .Image("#FFFFFF20", false, Sprite("Ring"))
                .Inactive().Kids(
                UiNode.Stretch("energyCircleFill")
                    .Image("#E0B848FF", false, Sprite("Ring"))
                    .Set("Image", new JsonObject
                    {
                        ["type"] = "Filled",
                        ["fillMethod"] = "Radial360",
                        ["fillOrigin"] = 0,
                        ["fillClockwise"] = true,
                    })),
            UiNode.Box("lifeRoot", 130, -130, 200, 200, 0, 1).Image("#00000060", false, Sprite("Disc")).Kids(
                UiNode.Stretch("lifeBack").Image("#FFFFFF18", false, Sprite("Ring")),
                LifeRing("maxLife", "#FFFFFF40"),
                LifeRing("currentLife", "#D8483CFF"),
                UiNode.Box("maxlifeLine", 0, 0, 6, 200).Kids(
                    UiNode.Box("tick", 0, 0, 6, 20, 0.5f, 1).Pivot(0.5f, 1).Image(White)),
                UiNode.Box("energyBack", 0, 0, 140, 140).Image("#FFFFFF14", false, Sprite("Ring")),
                EnergyRing("maxEnergy", "#FFFFFF30"),
                EnergyRing("currentEnergy", "#E0B848FF"),
                UiNode.Box("maxEnergyLine", 0, 0, 5, 140).Kids(
                    UiNode.Box("tick", 0, 0, 5, 14, 0.5f, 1).Pivot(0.5f, 1).Image(White)),
                UiNode.Box("lifeIcon", 0, 0, 56, 56).Image(White, false, Sprite("Heart")),
                // The ring's full turn is the most life upgrades can give, so a fresh player's full life fills a
                // quarter of it and reads as low: the figures say what it is.
                UiNode.Box("lifeCount", 0, -124, 220, 40).Line("", 28, Ink)),
            OtherUI(),
            // The world prompts draw over the HUD's panels, never under the ammunition or a button.
            UiNode.Stretch("redNodePoint"),
            WeaponWheel(),
            UiNode.Stretch("assBtnNode")
                .Add("AssExcuteBtnNode", new JsonObject { ["assetPath"] = "UICompont/GameUi/AssBtn.prefab" }),
            UiNode.Stretch("excuteBtnNode")
                .Add("AssExcuteBtnNode", new JsonObject { ["assetPath"] = "UICompont/GameUi/ExcuteBtn.prefab" }));

    // The weapon wheel: its six slots over a dimming button that closes it, and the pill button under them.
    private static UiNode WeaponWheel() =>
        UiNode.Stretch("weaponEquipRoot").Inactive().Kids(
            UiNode.Stretch("weaponEquipMaskBtn")
                .Image(White, true)
                .Add("UIBtnBase", Tints("#05070AC8", "#05070AC8", "#05070AC8")),
            UiNode.Box("wheelTitle", 0, 260, 800, 60).LineLabel(29123, 34, Ink),
            UiNode.Box("wheelHint", 0, 215, 900, 40).LineLabel(29132, 22, "#A0A8B0FF"))
            .Kids(Enumerable.Range(0, 6).Select(i => WeaponWindows.EquipSlot("GameUI/weaponEquipRoot/", i, -330 + i % 3 * 330, i < 3 ? 120 : -60, 200, 130, true)))
            .Kids(
            UiNode.Box("pillBtn", 0, -230, 220, 90)
                .Image(White, true, Sprite("Button"))
                .Add("UIBtnBase", Tints(White, "#B0B0B0FF", White)).Kids(
                UiNode.Stretch("pillGroup").Component("CanvasGroup", new JsonObject()).Kids(
                    UiNode.Span("label", 0, 0, 1, 1, -20, 0, -40).LineLabel(29106, 24, Ink),
                    UiNode.Box("pillCount", -34, 0, 60, 40, 1, 0.5f).Line("0", 26, White),
                    UiNode.Box("key", 26, 0, 36, 32, 0, 0.5f).Key("Pill", 20))));

    // A round fire button, bottom right: its face (at full strength while pressed), its label and its desktop key.
    // The ones the player may move in the layout editor fade with a group and read their stored place.
    private static UiNode FireButton(string name, float x, float y, float size, string face, int label, string control, bool movable = true, float ax = 1)
    {
        var button = UiNode.Box(name, x, y, size, size, ax, 0).Image(White, true, Sprite("Disc")).Add("UIBtnBase", Tints(face, face[..7] + "FF", "#30363C80"));
        if (movable)
            button.Group().Component("UILocationRead", new JsonObject());
        return button.Kids(
            UiNode.Span("label", 0, 0, 1, 1, 0, 6).LineLabel(label, 22, Ink),
            UiNode.Box("key", 0, 4, 90, 30, 0.5f, 0).Pivot(0.5f, 0).Key(control, 20));
    }

    private static UiNode CrossLine(int i, int x, int y, int w, int h) =>
        UiNode.Box("line" + i, x, y, w, h).Image("#FFFFFFD0");

    // The life arc fills the outer ring clockwise, the energy arc the inner ring the other way.
    private static UiNode LifeRing(string name, string color) =>
        UiNode.Stretch(name)
            .Image(color, false, Sprite("Ring"))
            .Set("Image", new JsonObject
            {
                ["type"] = "Filled",
                ["fillMethod"] = "Radial360",
                ["fillOrigin"] = 0,
                ["fillClockwise"] = true,
            });

    private static UiNode EnergyRing(string name, string color) =>
        UiNode.Box(name, 0, 0, 140, 140)
            .Image(color, false, Sprite("Ring"))
            .Set("Image", new JsonObject
            {
                ["type"] = "Filled",
                ["fillMethod"] = "Radial360",
                ["fillOrigin"] = 0,
                ["fillClockwise"] = false,
            });

    // The top bar's buttons stand one button width (the group's btnWidth) apart, hidden until the battle shows them.
    private static UiNode TopButton(string name, int slot, int label) =>
        UiNode.Box(name, 52 + slot * 104, 0, 92, 84, 0, 0.5f)
            .Image(White, true, Sprite("Button"))
            .Add("UIBtnBase", Tints(White, "#B0B0B0FF", "#80808080"))
            .Inactive().Kids(
            UiNode.Stretch("label").LineLabel(label, 20, Ink));

    private static UiNode Dot(string name) =>
        UiNode.Box(name, -14, -14, 22, 22, 1, 1).Image(White, false, Sprite("RedPoint"));

    // A note hanging under a top button, low enough to clear the objective line below the bar.
    private static UiNode Tip(string name, float w, int label, int size) =>
        UiNode.Box(name, 0, -70, w, 44, 0.5f, 0).Image("#1C242BE8", false, Sprite("Panel")).Inactive().Kids(
            UiNode.Stretch("t").LineLabel(label, size, Ink));

    private static UiNode TopBtns() =>
        UiNode.Box("topBtns", -20, -20, 980, 100, 1, 1).Pivot(1, 1)
            .Add("TopBtnsGroup", new JsonObject
            {
                ["bagBtn"] = UiNode.Ref(Grid + "bagBtn", "UIBtnBase"),
                ["saveBtn"] = UiNode.Ref(Grid + "saveBtn", "UIBtnBase"),
                ["giftBagBtn"] = UiNode.Ref(Grid + "giftBagBtn", "UIBtnBase"),
                ["trophyBtn"] = UiNode.Ref(Grid + "trophyBtn", "UIBtnBase"),
                ["tipBtn"] = UiNode.Ref(Grid + "tipBtn", "UIBtnBase"),
                ["mapBtn"] = UiNode.Ref(Grid + "mapBtn", "UIBtnBase"),
                ["shopBtn"] = UiNode.Ref(Grid + "shopBtn", "UIBtnBase"),
                ["setBtn"] = UiNode.Ref(Grid + "setBtn", "UIBtnBase"),
                ["osBtn"] = UiNode.Ref("GameUI/otherUI/topBtns/osBtn", "UIBtnBase"),
                ["btnsObj"] = new JsonArray
                {
                    UiNode.Ref(Grid + "bagBtn"),
                    UiNode.Ref(Grid + "trophyBtn"),
                    UiNode.Ref(Grid + "giftBagBtn"),
                    UiNode.Ref(Grid + "tipBtn"),
                    UiNode.Ref(Grid + "saveBtn"),
                    UiNode.Ref(Grid + "mapBtn"),
                    UiNode.Ref(Grid + "shopBtn"),
                    UiNode.Ref(Grid + "setBtn"),
                },
                ["btnsGrid"] = UiNode.Ref("GameUI/otherUI/topBtns/clip/btnsGrid", "RectTransform"),
                ["btnWidth"] = 104,
                ["moveSpeed"] = 1200,
                ["closePos"] = UiNode.Arr(0, 0),
                ["bgRT"] = UiNode.Ref("GameUI/otherUI/topBtns/clip/bgRT", "RectTransform"),
                ["bgOffsetPos"] = UiNode.Arr(-8, 0),
                ["isOpen"] = true,
                ["markObj"] = UiNode.Ref("GameUI/otherUI/topBtns/osBtn/markObj"),
                ["giftTimeRoot"] = UiNode.Ref(Grid + "giftBagBtn/giftTimeRoot"),
                ["giftTime"] = UiNode.Ref(Grid + "giftBagBtn/giftTimeRoot/giftTime", "Text"),
                ["giftRedPoint"] = UiNode.Ref(Grid + "giftBagBtn/giftRedPoint"),
                ["tipRedpoint"] = UiNode.Ref(Grid + "tipBtn/tipRedpoint"),
                ["mapRedpoint"] = UiNode.Ref(Grid + "mapBtn/mapRedpoint"),
                ["tipBtnTip"] = UiNode.Ref(Grid + "tipBtn/tipBtnTip"),
                ["creatTip"] = UiNode.Ref(Grid + "saveBtn/creatTip"),
                ["dailyTaskRedPoint"] = UiNode.Ref(Grid + "trophyBtn/dailyTaskRedPoint", "RedPoint"),
                ["progressPoint"] = UiNode.Ref("GameUI/otherUI/progressArea/progressPoint", "ProgressTips"),
            }).Kids(
            // The clip hides the buttons as they slide away sideways; it reaches above and below the bar so the
            // notes hanging under the buttons show.
            UiNode.Span("clip", 0, 0, 1, 1, -50, 0, -100, 180).Component("RectMask2D", new JsonObject()).Kids(
                UiNode.Box("bgRT", 0, 0, 848, 100, 1, 0.5f).Pivot(0, 0.5f)
                    .Image("#12181DC0", false, Sprite("Panel")),
                UiNode.Box("btnsGrid", 0, 0, 0, 100, 1, 0.5f).Kids(
                    TopButton("bagBtn", 0, 29113),
                    TopButton("trophyBtn", 1, 29116).Kids(Dot("dailyTaskRedPoint").Component("RedPoint", new JsonObject())),
                    TopButton("giftBagBtn", 2, 29115).Kids(
                        Dot("giftRedPoint").Inactive(),
                        UiNode.Box("giftTimeRoot", 0, -16, 100, 28, 0.5f, 0).Image(Shade).Inactive().Kids(
                            UiNode.Stretch("giftTime").Line("", 20, Amber))),
                    TopButton("tipBtn", 3, 29117).Kids(Dot("tipRedpoint").Inactive(), Tip("tipBtnTip", 180, 29130, 20)),
                    TopButton("saveBtn", 4, 29114).Kids(Tip("creatTip", 232, 29131, 18)),
                    TopButton("mapBtn", 5, 29118).Kids(Dot("mapRedpoint").Inactive()),
                    TopButton("shopBtn", 6, 29119),
                    TopButton("setBtn", 7, 29120))),
            UiNode.Box("osBtn", -50, 0, 80, 80, 1, 0.5f)
                .Image(White, true, Sprite("Button"))
                .Add("UIBtnBase", Tints(White, "#B0B0B0FF", "#80808080")).Kids(
                UiNode.Stretch("arrow").Line(">", 40, Ink),
                UiNode.Box("markObj", -10, -10, 22, 22, 1, 1)
                    .Image(White, false, Sprite("RedPoint"))
                    .Inactive()));

    // A device's marker, its picture swapped for the speed mode's own.
    private static UiNode DeviceIcon(string name, string picture) =>
        UiNode.Box(name, 0, 0, 96, 96)
            .Add("ToolsStandICon", new JsonObject
            {
                ["image"] = UiNode.Ref("GameUI/otherUI/" + name + "/image", "Image"),
                ["sprites"] = new JsonArray
                {
                    new JsonObject { ["asset"] = Sprite(picture) },
                    new JsonObject { ["asset"] = Sprite(picture + "Speed") },
                },
            })
            .Inactive().Kids(
            UiNode.Stretch("image").Image(White, false, Sprite(picture)));

    private static UiNode OtherUI() =>
        UiNode.Stretch("otherUI").Kids(
            UiNode.Span("rightJoyStick", 0.42f, 0, 1, 0.8f)
                .Image("#FFFFFF01", true)
                .Component("UIScrollBase", new JsonObject()),
            // The touch screen's stick and plain buttons; with keys and mouse the legend stands in their place.
            UiNode.Stretch("touchControls").Kids(
            UiNode.Box("leftStick", 250, 250, 300, 300, 0, 0)
                .Image("#FFFFFF30", false, Sprite("Ring"))
                .Group()
                .Component("UILocationRead", new JsonObject()).Kids(
                UiNode.Stretch("leftJoyStick")
                    .Image("#FFFFFF02", true)
                    .Component("UIScrollBase", new JsonObject())
                    .Add("JoystickKnob", new JsonObject
                    {
                        ["stick"] = UiNode.Ref("GameUI/otherUI/touchControls/leftStick/leftJoyStick", "UIScrollBase"),
                        ["pot"] = UiNode.Ref("GameUI/otherUI/touchControls/leftStick/pot", "RectTransform"),
                    }),
                UiNode.Box("pot", 0, 0, 120, 120).Image("#FFFFFF60", false, Sprite("Disc")),
                UiNode.Box("moveKeys", 0, -10, 200, 34, 0.5f, 0).Pivot(0.5f, 1)
                    .Image(Tab)
                    .Line("W A S D", 22, Amber),
                UiNode.Box("runRoot", 0, 90, 170, 110, 0.5f, 1).Inactive().Kids(
                    UiNode.Box("runRt", 0, 0, 170, 110).Kids(
                        UiNode.Stretch("runBG").Image("#FFFFFF33", false, Sprite("Panel")),
                        UiNode.Stretch("label").LineLabel(29109, 24, Ink),
                        UiNode.Box("key", 0, 4, 110, 28, 0.5f, 0).Pivot(0.5f, 0).Key("Run", 18)))),
            UiNode.Box("lookHint", -1000, 40, 300, 34, 1, 0).Image(Tab).LineLabel(29122, 20, Amber),
            FireButton("attackBtn", -190, 200, 190, "#5A2A24E0", 29104, "Attack"),
            // The second attack button, for the left thumb, above the move stick.
            FireButton("attackBtn01", 250, 470, 140, "#5A2A24E0", 29104, "Attack", ax: 0),
            FireButton("aimBtn", -410, 140, 130, "#1C242BD0", 29101, "Aim"),
            FireButton("reloadBtn", -390, 320, 120, "#1C242BD0", 29102, "Reload"),
            FireButton("crouchBtn", -190, 420, 120, "#1C242BD0", 29103, "Crouch")),
            UiNode.Box("keyLegend", 16, 16, 1000, 36, 0, 0).Pivot(0, 0).Image(Tab).Line("", 20, Amber)
                .Add("KeyLegend", new JsonObject { ["format"] = 29135 }).Inactive(),
            UiNode.Stretch("hideGroup").Component("CanvasGroup", new JsonObject()).Kids(
                UiNode.Box("weaponBtn", -640, 100, 210, 120, 1, 0)
                    .Image(White, true, Sprite("Button"))
                    .Add("UIBtnBase", Tints("#1C242BE0", "#1C242BFF", "#30363C80"))
                    .Group()
                    .Component("UILocationRead", new JsonObject()).Kids(
                    UiNode.Box("key", 0, 4, 90, 30, 0.5f, 0).Pivot(0.5f, 0).Key("WeaponWheel", 20),
                    UiNode.Box("weaponIcon", 0, 12, 150, 70).Image(White),
                    UiNode.Span("wlabel", 0, 1, 1, 1, 0, -4, 0, 24).Pivot(0.5f, 1).LineLabel(29108, 18, Ink),
                    UiNode.Box("ammo", 0, 10, 210, 70, 0.5f, 1).Pivot(0.5f, 0).Image(Tab).Inactive().Kids(
                        UiNode.Span("bulletCount", 0, 0, 0.55f, 1).Line("0", 44, White, "MiddleRight"),
                        UiNode.Span("bagBulletCount", 0.55f, 0, 1, 1, 6, 0, -6)
                            .Line("/ 0", 28, "#A0A8B0FF", "MiddleLeft")))),
            FireButton("excuteBtn", -420, 500, 150, "#8A2020E8", 29107, "Execute").Inactive(),
            FireButton("hideBtn", -190, 200, 170, "#1C242BD0", 29105, "Interact", movable: false).Inactive(),
            FireButton("hidePillBtn", -400, 330, 130, "#1C242BD0", 29106, "Pill", movable: false).Inactive(),
            UiNode.Box("emptyTip", 0, -150, 500, 50)
                .LineLabel(29110, 30, "#FF9080FF")
                .Component("CanvasGroup", new JsonObject())
                .Inactive(),
            UiNode.Box("daojuRoot", -170, 120, 280, 360, 1, 0.5f),
            // Left of the top bar, which grows leftwards over whatever lies in its box as its buttons open.
            UiNode.Box("warningObj", -120, -58, 90, 90, 0.5f, 1).Inactive().Kids(
                UiNode.Stretch("norWaring").Image("#4A8A5AE0", false, Sprite("Disc")).Kids(
                    UiNode.Stretch("t").Line("-", 36, Ink)),
                UiNode.Stretch("alertWaring").Image("#D8A030F0", false, Sprite("Disc")).Inactive().Kids(
                    UiNode.Stretch("t").Line("?", 44, "#000000FF")),
                UiNode.Stretch("chaseWaring").Image("#D83028F8", false, Sprite("Disc")).Inactive().Kids(
                    UiNode.Stretch("t").Line("!", 48, Ink)),
                // Named beside the light (the goal line hangs under it): blind testers took the plain disc for a
                // button and never read it.
                UiNode.Box("name", -108, 0, 120, 28).LineLabel(20795, 22, "#E8E2D0FF", "MiddleRight")),
            // Under the goal line, which covered the run's time when both hung from the top.
            UiNode.Box("speedClockObj", 0, -190, 300, 60, 0.5f, 1)
                .Image(Tab)
                .Line("", 34, Ink)
                .Add("SpeedClock", new JsonObject
                {
                    ["strTime"] = "{0}:{1}:{2}",
                    ["m_time"] = UiNode.Ref("GameUI/otherUI/speedClockObj", "Text"),
                })
                .Inactive(),
            // The current goal in one line, under the top of the screen and clear of the top bar.
            UiNode.Box("objective", 0, -132, 1200, 48, 0.5f, 1)
                .Add("ObjectiveLine", new JsonObject
                {
                    ["panel"] = UiNode.Ref("GameUI/otherUI/objective/panel"),
                    ["line"] = UiNode.Ref("GameUI/otherUI/objective/panel", "Text"),
                })
                .Kids(UiNode.Stretch("panel").Image("#0E1418B4").Line("", 26, Amber).Inactive()),
            // Words for a room's warning sound, above the key legend and clear of the weapon panel; as wide as the
            // longest line (the fire man's, 107 letters), which ran past a box of 900.
            UiNode.Box("caption", -435, 90, 1010, 44, 0.5f, 0)
                .Add("CaptionLine", new JsonObject
                {
                    ["panel"] = UiNode.Ref("GameUI/otherUI/caption/panel"),
                    ["line"] = UiNode.Ref("GameUI/otherUI/caption/panel", "Text"),
                })
                .Kids(UiNode.Stretch("panel").Image("#0E1418B4").Line("", 24, Ink).Inactive()),
            UiNode.Stretch("progressArea").Kids(
                UiNode.Box("progressPoint", 0, 0, 140, 90)
                    .Add("ProgressTips", new JsonObject
                    {
                        ["progressDistance"] = UiNode.Ref("GameUI/otherUI/progressArea/progressPoint/progressDistance", "Text"),
                        ["zhishi"] = UiNode.Ref("GameUI/otherUI/progressArea/progressPoint/zhishi", "Image"),
                        ["bg"] = UiNode.Ref("GameUI/otherUI/progressArea", "RectTransform"),
                    })
                    .Inactive().Kids(
                    UiNode.Box("progressDistance", 0, -32, 140, 30).Line("", 24, Amber).Kids(
                        UiNode.Box("marker", 0, 42, 44, 44).Image(Amber, false, Sprite("Target"))),
                    UiNode.Box("zhishi", 0, 10, 70, 70)
                        .Image(Amber, false, Sprite("Arrow"))
                        .Inactive())),
            TopBtns(),
            UiNode.Box("assTips", 0, 0, 10, 10, 0, 0.5f)
                .Add("AssMonsterTips", new JsonObject
                {
                    ["tipObj"] = UiNode.Ref("GameUI/otherUI/assTips/tipObj", "RectTransform"),
                    ["closeBtn"] = UiNode.Ref("GameUI/otherUI/assTips/tipObj/closeBtn", "UIBtnBase"),
                    ["startPos"] = UiNode.Arr(-300, 120, 0),
                    ["endPos"] = UiNode.Arr(240, 120, 0),
                    ["movetime"] = 0.3,
                    ["hideTime"] = 5,
                }).Kids(
                UiNode.Box("tipObj", -300, 120, 440, 110, 0, 0.5f)
                    .Image("#12181DE0", false, Sprite("Panel"))
                    .Inactive().Kids(
                    UiNode.Span("t", 0, 0, 1, 1, -20, 0, -70, -10)
                        .Add("Text", new JsonObject
                        {
                            ["text"] = "",
                            ["fontSize"] = 22,
                            ["alignment"] = "MiddleCenter",
                            ["color"] = "#E8DCC8FF",
                            ["raycastTarget"] = false,
                            ["wrap"] = true,
                        })
                        .Add("Label", new JsonObject { ["Key"] = 29127 }),
                    UiNode.Box("closeBtn", -30, -30, 40, 40, 1, 1)
                        .Image(White, true, Sprite("Disc"))
                        .Add("UIBtnBase", Tints("#5A2A24FF", "#5A2A24FF", "#30363C80")).Kids(
                        UiNode.Stretch("x").Line("x", 24, Ink)))),
            DeviceIcon("toolsstandIcon", "LocStand"),
            DeviceIcon("tvIcon", "LocTv"),
            DeviceIcon("menLinkIcon", "LocLink"));
}
