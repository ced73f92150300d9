using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Hits are felt: a wounded alien flashes, a kill's blast fits the alien, the ship's loss and a bomb shake the view.</summary>
public class HitLookTests
{
    static GameObject DrawnAlien(PlayerFixture f, int shields, float scale = 1)
    {
        var alien = f.Alien(2, 3, shields);
        alien.Sprite = new SpriteRenderer { Size = new Vector2(1.2f, 1.2f) };
        alien.LocalScale = new Vector3(scale, scale, 1);
        return alien;
    }

    static myShot Shot(PlayerFixture f)
    {
        playerCon.shotPower = 1;
        var shot = f.Spawn("myShot1", 2, 2, 270).GetComponent<myShot>()!;
        f.World.Step(0);
        return shot;
    }

    [Fact]
    public void A_wound_flashes_the_alien_for_a_moment_and_a_kill_leaves_a_blast_its_size()
    {
        var f = new PlayerFixture();
        var wounded = DrawnAlien(f, 3);
        Shot(f).OnTriggerEnter(wounded);
        double now = f.World.Time.UnscaledTime;
        Assert.True(wounded.Sprite!.FlashAt(now) > 0.5f);
        Assert.Equal(0, wounded.Sprite.FlashAt(now + 0.2));

        foreach (float scale in new[] { 1f, 2.5f })
        {
            var killed = DrawnAlien(f, 1, scale);
            Shot(f).OnTriggerEnter(killed);
            var blast = f.World.Objects.Last(o => !o.IsDestroyed && o.Name == "hitpart(Clone)");
            Assert.Equal(scale, blast.LocalScale.X, 4);
            Assert.False(killed.Sprite!.FlashAt(f.World.Time.UnscaledTime) > 0);
        }
        // Each blast goes after its moment, back to its pool, however large it was.
        for (int i = 0; i < 25; i++) f.World.Step(1 / 60f);
        Assert.DoesNotContain(f.World.Objects, o => !o.IsDestroyed && o.Name == "hitpart(Clone)");
    }

    // The ship's loss and the bomb kick the view; reduced flashing shows it weaker, the option turns it off.
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(true, GameSettings.ReducedFlashes, true)]
    [InlineData(false, 1f, false)]
    public void The_ship_lost_and_a_bomb_shake_the_view_as_the_options_say(bool shakeOn, float flashScale, bool shakes)
    {
        foreach (bool bomb in new[] { false, true })
        {
            var f = new PlayerFixture();
            var view = f.World.View;
            view.ShakeOn = shakeOn;
            view.FlashScale = flashScale;
            if (bomb)
            {
                var b = f.Spawn("myShot8", 0, 0, 270).GetComponent<myShot>()!;
                b.bomb = true;
                f.World.Step(0);
                b.blowBomb();
            }
            else f.Player.weAreDead();
            double now = f.World.Time.UnscaledTime;
            float size = view.ShakeAt(now);
            Assert.Equal(shakes, size > 0);
            if (shakes) Assert.InRange(size, 0.1f * flashScale, 0.35f * flashScale);
            Assert.Equal(Vector2.Zero, view.Offset(now + 1));
        }
    }
}
