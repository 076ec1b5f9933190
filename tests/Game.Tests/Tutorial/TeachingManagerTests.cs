/*
 * Tests how the teaching manager starts teachings, walks them through their steps and remembers
 * which are done. TwoStepTeach is a small scripted teaching; Boot hands a list of them to
 * TeachingManager through its static Factory and then calls Init, in that order. From there a test
 * triggers a teaching, advances it by mask click or key, and reads the outcome from the teaching's
 * state, the start and complete events, the stored flags and the back key. CrouchTeachingTests
 * drives the crouch lesson through level events instead.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Tutorial;
using Nightward.Tests.UI;

namespace Nightward.Tests.Tutorial;

/// <summary>A teaching of two highlight steps, counting its initialisations.</summary>
internal sealed class TwoStepTeach : GameTeach
{
    /// <summary>
    /// Goes up in Init, so zero shows that the manager skipped initialising a teaching whose flag
    /// was already stored.
    /// </summary>
    public int inits;
    public GameObject target;

    public TwoStepTeach(TeachName name) : base(name)
    {
    }

    public override void Init()
    {
        inits++;
        base.Init();
        // The steps are only queued here. The lambda reads target when the step runs, so a test
        // may assign it after Boot, as long as it does so before Trigger.
        seq.Add(new RunTimeAction(() =>
        {
            BeginTeaching();
            _ = Highlight(1, null, () => target, anywhere: true, hint: 0, lastStep: false, click: null);
        }));
        // The last step takes no click anywhere; the C key ends it, and with it the teaching.
        seq.Add(new RunTimeAction(() => _ = Highlight(2, null, () => target, anywhere: false, hint: 1, lastStep: true, click: null, key: KeyCode.C)));
    }

    public void Trigger()
    {
        // A teaching that is running or complete is left alone, which is how a stored flag keeps a
        // lesson from starting again.
        if (teachState != TeachState.None)
            return;
        teachState = TeachState.Ready;
        StartTeach();
    }
}

public sealed class TeachingManagerTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly List<string> started = new();
    private readonly List<string> completed = new();

    public TeachingManagerTests()
    {
        // The root comes first because the teachings work on its mask. The listeners are
        // registered before a test calls Boot, so no start or completion is missed.
        ui.LoadRoot();
        EventCenter.Register<string>(TeachingManager.TeachStartEvent, started.Add);
        EventCenter.Register<string>(TeachingManager.TeachCompleteEvent, completed.Add);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Factory has to be set before Init, which takes its teachings from it. With no names the
    /// manager runs with an empty list, as the rating prompt test wants.
    /// </summary>
    private List<TwoStepTeach> Boot(params TeachName[] names)
    {
        var list = names.Select(n => new TwoStepTeach(n)).ToList();
        TeachingManager.Factory = () => list;
        TeachingManager.Instance.Init(new AsyncLoadProcess());
        return list;
    }

    [Fact]
    public void Stored_flags_leave_teachings_complete_and_uninitialised()
    {
        LocalFileMgr.SetInt("GameTeach_CrouchTeach", 7); // any value counts
        var list = Boot(TeachName.CrouchTeach, TeachName.RunTeach);
        Assert.True(TeachingManager.Instance.init);
        Assert.Equal(GameTeach.TeachState.Complete, list[0].teachState);
        Assert.Equal(0, list[0].inits);
        Assert.Equal(1, list[1].inits);
        // The state is already Complete, so Trigger returns at its guard: no start event is sent
        // and the back key stays free.
        list[0].Trigger();
        Assert.Empty(started);
        Assert.True(UIController.Instance.canPhysiceback);
    }

    [Fact]
    public void A_teaching_walks_its_steps_on_the_mask_and_stores_its_flag()
    {
        var teach = Boot(TeachName.RunTeach)[0];
        teach.target = new GameObject("target");
        teach.target.transform.SetParent(C2UICommpont_TeachMask(), false);
        teach.target.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(100, 100);
        teach.Trigger();
        ui.Frame();
        var mask = GameTeach.Mask;
        Assert.Equal(new[] { "RunTeach" }, started);
        Assert.Equal(GameTeach.TeachState.Teaching, teach.teachState);
        Assert.True(mask.gameObject.activeSelf);
        Assert.False(UIController.Instance.canPhysiceback);
        // The target shows through the mask's hole.
        Assert.Same(teach.target.GetComponent<RectTransform>(), GameTeach.Hole.target);
        Assert.True(GameTeach.Hole.Open);

        // Calls the mask's click handler directly, so the point need not lie over the target. Step
        // 1 accepts it because it was set up with anywhere.
        mask.Clicked(new System.Numerics.Vector2(5, 5)); // step 1: anywhere
        ui.Frame();
        Assert.Equal(2, teach.teachingIndex);
        Assert.True(mask.gameObject.activeSelf, "the mask stays up between steps");

        ui.Input.Tap(KeyCode.C); // step 2: the highlighted control's key
        ui.Frames(2);
        Assert.Equal(GameTeach.TeachState.Complete, teach.teachState);
        Assert.Equal(new[] { "RunTeach" }, completed);
        Assert.True(TeachingManager.TeachComplete(TeachName.RunTeach));
        // The HUD asks by name at every change of the player's attributes: the key is made once.
        Assert.True(TeachingManager.TeachComplete(nameof(TeachName.RunTeach)));
        Assert.False(TeachingManager.TeachComplete(nameof(TeachName.BagTeach)));
        // Measures repeated calls after the key has been made; the lookup by name must then
        // allocate nothing.
        Assert.Equal(0, Allocations.Steady(() => TeachingManager.TeachComplete(nameof(TeachName.RunTeach))));
        Assert.False(mask.gameObject.activeSelf);
        Assert.Null(GameTeach.Hole.target);
        Assert.True(UIController.Instance.canPhysiceback);
    }

    /// <summary>
    /// The second teaching opens while the first is still finishing. If the first's clean-up ran
    /// after that and were unconditional, it would close the mask and release the back key under
    /// the second.
    /// </summary>
    [Fact]
    public void One_teachings_end_does_not_free_the_back_key_under_another()
    {
        var list = Boot(TeachName.BagTeach, TeachName.TipTeach);
        // The second starts inside the first's completion, as the tip follows the bag.
        EventCenter.Register<string>(TeachingManager.TeachCompleteEvent, id =>
        {
            // Runs inside the first teaching's completion event, so the two overlap within a
            // single key press.
            if (id == "BagTeach")
                list[1].Trigger();
        });
        list[0].Trigger();
        ui.Frame();
        // Ends the first teaching's step 1; the C key below ends its step 2. No target is assigned
        // in this test, and the steps advance all the same.
        GameTeach.Mask.Clicked(default);
        ui.Frame();
        ui.Input.Tap(KeyCode.C);
        ui.Frames(2);
        Assert.Equal(GameTeach.TeachState.Complete, list[0].teachState);
        Assert.Equal(GameTeach.TeachState.Teaching, list[1].teachState);
        Assert.False(UIController.Instance.canPhysiceback);
        Assert.True(GameTeach.Mask.gameObject.activeSelf);
    }

    [Fact]
    public void NewGame_is_asked_under_its_own_teach_key_which_nothing_writes()
    {
        // Records the new game's own key, which differs from the GameTeach_NewGame key that
        // TeachComplete asks for, so the answer stays false.
        LocalFileMgr.Record(NewGameTeaching.key);
        Assert.False(TeachingManager.TeachComplete(TeachName.NewGame));
        Assert.Equal("GameTeach_NewGame", TeachingManager.CompleteKey(TeachName.NewGame));
    }

    /// <summary>
    /// The event's text argument is the delay. With "0.5" the flag is still missing after one frame
    /// and present ten frames later; text that is no number counts as no delay, so the flag is
    /// there after the first frame.
    /// </summary>
    [Theory]
    [InlineData("0.5", false)]
    [InlineData("no number", true)]
    public void The_rating_prompt_is_offered_once_after_its_delay(string delay, bool atOnce)
    {
        Boot();
        LocalFileMgr.SetInt("Comment", 1); // already answered: nothing opens
        EventCenter.Dispatch<uint, string, IEventCallback>(ConstKey.EventKey, 7001u, delay, null);
        ui.Frame();
        Assert.Equal(atOnce, LocalFileMgr.ContainKey(TeachingManager.EventCommentKey));
        ui.Frames(10);
        Assert.True(LocalFileMgr.ContainKey(TeachingManager.EventCommentKey));
        Assert.Null(UIController.Instance.currentUI);
    }

    private static Transform C2UICommpont_TeachMask() => Nightward.Game.Screens.C2UICommpont.TeachMask;
}

/// <summary>
/// Unlike Boot, this class assigns no Factory, so the crouch lesson is the one the manager supplies
/// itself. Level events are sent the way the game sends them, and the lesson is judged by its
/// state, mask and stored flag.
/// </summary>
public sealed class CrouchTeachingTests : IDisposable
{
    private readonly UIFixture ui = new();

    public CrouchTeachingTests()
    {
        ui.LoadRoot();
        TeachingManager.Instance.Init(new AsyncLoadProcess());
    }

    public void Dispose() => ui.Dispose();

    private static void Event(uint id) => EventCenter.Dispatch<uint, string, IEventCallback>(ConstKey.EventKey, id, "", null);

    [Fact]
    public void Level_event_7000_teaches_crouching_once_and_the_crouch_key_completes_it()
    {
        var teach = TeachingManager.Instance.Get(TeachName.CrouchTeach);
        // A different event id must leave the lesson untouched, which shows that it answers to
        // 7000 and not to level events in general.
        Event(7002);
        Assert.Equal(GameTeach.TeachState.None, teach.teachState);
        Event(7000);
        Assert.Equal(GameTeach.TeachState.Teaching, teach.teachState);
        Assert.True(GameTeach.Mask.gameObject.activeSelf);

        ui.Input.Tap(KeyCode.C);
        ui.Frames(2);
        Assert.Equal(GameTeach.TeachState.Complete, teach.teachState);
        Assert.True(LocalFileMgr.ContainKey("GameTeach_CrouchTeach"));
        Assert.False(GameTeach.Mask.gameObject.activeSelf);
        // The lesson is complete by now, so the same event must not open it a second time.
        Event(7000);
        Assert.Equal(GameTeach.TeachState.Complete, teach.teachState);
    }
}
