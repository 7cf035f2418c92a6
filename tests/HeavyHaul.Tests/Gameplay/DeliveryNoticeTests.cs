/*
 * Puts the truck straight into the delivery bay and follows one unloading in three steps that
 * depend on each other: the pipe is offered, the oil runs, the gauge fills.
 */
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>At the delivery pump "UNLOADING OIL..." tells the player the oil is running: it comes with the pipe, not before.</summary>
public class DeliveryNoticeTests
{
    [Fact]
    public void Unloading_shows_only_while_the_oil_flows_after_the_pipe_is_connected()
    {
        using var f = Harness.OilLevelStarted(1);
        var gm = f.gm;
        var bay = GameObject.FindGameObjectsWithTag("OilDelivered").Single().transform;
        f.Truck.transform.SetPositionAndRotation(bay.position, bay.rotation);

        f.Step("the worker walks to the stand and offers the pipe", () =>
        {
            // The limit of 60 * 40 frames gives the worker forty seconds to walk to the stand.
            f.Until(() => Shown(gm.connectPumpButton), 60 * 40);
            Assert.False(Shown(gm.oilDeliveredPanel), "the notice showed before the pipe was connected");
        });
        f.Step("the pipe goes on: the oil runs", () =>
        {
            gm.connectPumpButton!.GetComponent<Button>()!.onClick.Invoke();
            f.Until(() => Shown(gm.oilDeliveredPanel), 120);
            Assert.True(gm.isPump);
            // A missing gauge counts as empty. Less than half full shows the notice came near the
            // start of the flow.
            Assert.True((gm.Scene.TankerGaugeFill?.fillAmount ?? 0f) < 0.5f);
        });
        f.Step("the gauge is done: the notice goes and the disconnect is offered", () =>
        {
            f.Until(() => !Shown(gm.oilDeliveredPanel), 60 * 10);
            // The same button that connected the pipe now offers to disconnect it.
            Assert.True(Shown(gm.connectPumpButton));
            Assert.True(gm.Scene.TankerGaugeFill!.fillAmount > 0.99f);
        });
    }
}
