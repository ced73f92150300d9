/*
 * Checks the four shield balls that circle the ship: what they do to aliens and alien shots, how
 * they wear out, and how their ring turns. Most tests raise the shield through Shielded and call a
 * ball's OnTriggerEnter directly, which isolates the rule from the physics; the others step the
 * world to show that contacts really arrive. Each ball has its own shieldPower, while
 * playerCon.shieldBallsActive counts the balls still up and decides whether the ship itself can be
 * hit.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class ShieldTests
{
    /// <summary>
    /// Raises the shield by the ship touching an "s1" object, so that the balls, their power and
    /// the active count are set by the game's own code.
    /// </summary>
    static PlayerFixture Shielded()
    {
        var f = new PlayerFixture();
        f.Player.handleContact(f.Spawn("s1", 0, 0));
        f.Ship.Audio!.Stop();
        return f;
    }

    static shielddBall Ball(PlayerFixture f, int i) => f.Balls[i].GetComponent<shielddBall>()!;

    /// <summary>
    /// An alien's shields may end below zero (2 - 3 = -1); zero or less destroys it for 100 points,
    /// and a survivor gives 15. The ball pays 1 of its 3 power either way.
    /// </summary>
    [Theory]
    [InlineData(2, -1, 100, "hitpart")]
    [InlineData(3, 0, 100, "hitpart")]
    [InlineData(5, 2, 15, "smallHitpart")]
    public void A_ball_hits_an_alien_for_3(int shields, int left, int score, string effect)
    {
        var f = Shielded();
        var alien = f.Alien(5, 5, shields);
        Ball(f, 0).OnTriggerEnter(alien);
        Assert.Equal(left, alien.GetComponent<alienShip>()!.shields);
        Assert.Equal(left <= 0, alien.IsDestroyed);
        Assert.Equal(score, menu.score);
        Assert.Equal(1, f.Live(effect + "(Clone)"));
        Assert.Equal(2, Ball(f, 0).shieldPower);
    }

    [Fact]
    public void A_ball_swallows_an_alien_shot_for_2()
    {
        var f = Shielded();
        var shot = f.Spawn("alienShot", 5, 5);
        Ball(f, 1).OnTriggerEnter(shot);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(2, menu.score);
        Assert.Equal(1, f.Live("bulOnBulpart(Clone)"));
    }

    [Fact]
    public void Each_ball_takes_three_contacts_and_the_ship_is_open_again_when_all_are_out()
    {
        var f = Shielded();
        for (int i = 0; i < 4; i++)
        {
            for (int hit = 1; hit <= 3; hit++)
            {
                Assert.True(f.Balls[i].ActiveSelf);
                var alien = f.Alien(5, 5, 2);
                Ball(f, i).OnTriggerEnter(alien);
                Assert.True(alien.IsDestroyed);       // the third contact still hits
            }
            Assert.False(f.Balls[i].ActiveSelf);
            Assert.Equal(3 - i, playerCon.shieldBallsActive);

            // While any ball is up the ship takes nothing.
            var shot = f.Spawn("alienShot", 0, 0);
            f.Player.handleContact(shot);
            // The shot survives after the first three balls fall and is consumed only when i is 3,
            // with no ball left.
            Assert.Equal(i < 3, !shot.IsDestroyed);
        }
        // Four balls with three kills each give 1200, so the shot that finally reached the ship
        // added nothing.
        Assert.Equal(12 * 100, menu.score);
        Assert.True(menu.shipDamage.Value < 50);
    }

    [Fact]
    public void Balls_meet_aliens_through_the_physics_and_only_while_up()
    {
        var f = Shielded();
        var ballAt = f.Balls[0].Position;
        var alien = f.Alien(ballAt.X, ballAt.Y, 10);
        // The alien is kept still on the ball's spot, so the single step below must produce the
        // contact.
        alien.Body!.Velocity = Vector2.Zero;
        f.Holder.GetComponent<shield1>()!.GameObject.LocalRotation = 0;
        f.World.Step(PlayerFixture.Frame);
        Assert.Equal(7, alien.GetComponent<alienShip>()!.shields);
        Assert.Equal(2, Ball(f, 0).shieldPower);

        // Off, a ball touches nothing.
        f.Player.resetShip();
        var other = f.Alien(ballAt.X, ballAt.Y, 10);
        f.Frames(1);
        Assert.Equal(10, other.GetComponent<alienShip>()!.shields);
    }

    [Fact]
    public void A_ball_hits_an_alien_once_however_long_they_stay_in_contact()
    {
        var f = Shielded();
        var alien = f.Alien(0, 0, 10);
        alien.Body!.Velocity = Vector2.Zero;
        // The ring turns each frame, so the alien is moved along with the ball to keep them
        // touching. Damage on every frame would take 30 shields instead of 3.
        for (int i = 0; i < 10; i++)
        {
            alien.Position = f.Balls[0].Position;   // it rides along with the turning ball
            f.Frames(1);
        }
        Assert.Equal(7, alien.GetComponent<alienShip>()!.shields);
        Assert.Equal(2, Ball(f, 0).shieldPower);
        Assert.Equal(15, menu.score);
        f.AssertClean();
    }

    /// <summary>
    /// The same second gives 480 degrees at 60 frames but 240 at 30, because the turn goes by
    /// frames and not by time.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60f, 60, 480f)]
    [InlineData(0f, 1f / 30f, 30, 240f)]
    [InlineData(0f, 0f, 10, 80f)]             // paused: frames of 0 s still turn it
    // An angle left to grow stops changing after 78 hours, once adding 8 is below a float's precision.
    [InlineData(355f, 1f / 60f, 3, 24f)]
    public void The_ring_turns_8_degrees_a_frame_and_its_angle_stays_within_a_turn(float from, float dt, int frames, float degrees)
    {
        var f = Shielded();
        f.Holder.LocalRotation = from;
        float turned = 0, last = from;
        for (int i = 0; i < frames; i++)
        {
            f.World.Step(dt);
            float now = f.Holder.LocalRotation;
            Assert.InRange(now, 0f, 360f);
            // The remainder in C# keeps the sign, so a turn is added before taking it again: from
            // 355 to 3 is -352, which becomes 8.
            turned += ((now - last) % 360f + 360f) % 360f;
            last = now;
        }
        Assert.Equal(degrees, turned, 3);
    }
}
