using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>A hit on the hull shows on the ship and on the gauge for a moment, and only a hit does.</summary>
public sealed class HullFlashTests
{
    [Fact]
    public void A_hit_flashes_the_ship_and_the_gauge_briefly_a_repair_does_not_and_a_pause_holds_it()
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        Run(world, 3); // vulnerable now
        var ship = world.Find("myShip")!;
        var pilot = ship.GetComponent<playerCon>()!;
        var gauge = menu.shipDamage;

        pilot.OnTriggerEnter(world.Instantiate("alienShot1", ship.Position, 0));
        world.Step(Frame);
        Assert.True(gauge.Value < 50);
        Assert.True(gauge.Flash > 0.8f);
        Assert.True(ship.Sprite!.Color.G < 0.5f, "the ship glows red");

        // Paused, the flash stands still; going on, it fades within its time.
        m.onPause();
        for (int i = 0; i < 60; i++) world.Step(Frame);
        Assert.True(gauge.Flash > 0.8f);
        m.onPause();
        Run(world, HullFlash.Duration + 2 * Frame);
        Assert.Equal(0, gauge.Flash);
        Assert.Equal(Rgba.White, ship.Sprite!.Color);

        // A repair raises the gauge: no flash.
        pilot.OnTriggerEnter(world.Instantiate("p1", ship.Position, 0));
        world.Step(Frame);
        Assert.Equal(0, gauge.Flash);
        Assert.Equal(Rgba.White, ship.Sprite!.Color);
    }
}
