using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// Walk-in trigger volumes are invisible: a floor item inside or behind one (corridor C's threshold 508, which the
/// story keeps as well as the speed run) still offers its button, and the HUD's sight tests see through them.
/// </summary>
[StartsEarly]
public sealed class TriggerSightTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public TriggerSightTests()
    {
        PowerPanelTests.ToTheBoilerRoomNode(app);
        Assert.True(app.RunUntil(() => LevelPropsFlowTests.Prop<PropsBase>(424)?.isActive == true, 2000), "Easy's corridor pill never started");
    }

    public void Dispose() => app.Dispose();

    // The pill moved along corridor C's north wall across the threshold (x 60.5 to 61.5, the corridor's width but
    // for the walls' 0.3 m), the eye standing south of it in the corridor, so the sight line crosses the volume.
    public static TheoryData<float> AlongTheThreshold => new() { 60.6f, 61f, 61.4f };

    [Theory]
    [MemberData(nameof(AlongTheThreshold))]
    public void A_floor_item_inside_the_thresholds_volume_offers_its_button(float x)
    {
        PropsBase trigger = LevelPropsFlowTests.Prop<PropsBase>(508);
        Assert.True(trigger && trigger.gameObject.activeInHierarchy, "the threshold is not in the story's corridor");
        PropsBase pill = LevelPropsFlowTests.Prop<PropsBase>(424);
        pill.transform.position = new Vector3(x, 0, 1.25f);
        LookPoint spot = pill.GetComponentInChildren<LookPoint>(true);
        Vector3 eye = new(x, 1.5f, -0.2f);
        spot.inCamera = true;
        spot.Tick(new Viewer(eye, eye, Vector3.Normalize(spot.position - eye), eye - Vector3.UnitY * 1.5f));
        Assert.True(spot.RayPlayer(eye), "the sight line from " + spot.position + " is stopped");
        Assert.True(spot.isCreatInterUI, "no button for the pill at x " + x);
    }
}
