using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class PlayerMovementTests
{
    static Key[] Keys(string held)
    {
        var keys = new List<Key>();
        foreach (char c in held)
            keys.Add(c switch { 'R' => Key.Right, 'L' => Key.Left, 'U' => Key.Up, 'D' => Key.Down, 'S' => Key.Space, _ => throw new ArgumentException(held) });
        return keys.ToArray();
    }

    static void Hold(World world, string held)
    {
        world.Input.KeyBits = 0;
        foreach (var k in Keys(held)) world.Input.SetKey(k, true);
    }

    // Each step: the keys held during one frame, and the velocity the ship has after it.
    [Theory]
    [InlineData("RU:7,7", "U:7,7", ":0,0")]                 // a released axis keeps its speed while another key is held
    [InlineData("RL:7,0", "UD:7,7", "S:7,7", ":0,0")]        // right wins over left, up over down; any other key keeps the speed
    [InlineData("L:-7,0", "D:-7,-7", "R:7,-7", "RU:7,7")]
    public void Keyboard_rules(params string[] steps) => Steer(Steering.Classic, steps);

    // Precise steering: an axis stops as soon as its own keys are let go; the rest is as above.
    [Theory]
    [InlineData("RU:7,7", "U:0,7", "R:7,0", ":0,0")]
    [InlineData("RL:7,0", "UD:0,7", "S:0,0")]
    [InlineData("L:-7,0", "D:0,-7", "RD:7,-7")]
    public void Precise_steering_rules(params string[] steps) => Steer(Steering.Precise, steps);

    static void Steer(Steering steering, string[] steps)
    {
        var f = new PlayerFixture();
        playerCon.steering = steering;
        foreach (var step in steps)
        {
            var parts = step.Split(':');
            Hold(f.World, parts[0]);
            f.Frames(1);
            var xy = parts[1].Split(',');
            Assert.Equal(new Vector2(float.Parse(xy[0]), float.Parse(xy[1])), f.Ship.Body!.Velocity);
        }
        f.AssertClean();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void Moves_only_in_play_and_while_protected(int state, bool moves)
    {
        var f = new PlayerFixture(gameState: state);
        f.Ship.Body!.Velocity = new Vector2(1, 1);
        Hold(f.World, "R");
        f.Frames(1);
        Assert.Equal(moves ? new Vector2(7, 1) : new Vector2(1, 1), f.Ship.Body.Velocity);
    }

    [Theory]
    [InlineData(8f, 0f, 6f, 0f)]
    [InlineData(-9f, 12f, -6f, 9f)]
    [InlineData(3f, -20f, 3f, -8f)]
    [InlineData(5.5f, 8.5f, 5.5f, 8.5f)]
    public void The_box_clamp_sets_the_ship_back_inside(float x, float y, float wantX, float wantY)
    {
        foreach (int state in new[] { 1, 2, 3, 4 })
        {
            var f = new PlayerFixture(gameState: state);
            f.Ship.Position = new Vector3(x, y, 0);
            f.Frames(1);
            Assert.Equal(new Vector2(wantX, wantY), new Vector2(f.Ship.Position.X, f.Ship.Position.Y));
        }
    }

    // How the ship is pushed: "keys:RU" holds keys, "stick:x,y" deflects the touch joystick,
    // "tilt:x,y" tilts the device; then where it must come to rest.
    [Theory]
    [InlineData("keys:R", 6f, -6f)]
    [InlineData("keys:L", -6f, -6f)]
    [InlineData("keys:U", 0f, 9f)]
    [InlineData("keys:D", 0f, -8f)]
    [InlineData("keys:RU", 6f, 9f)]
    [InlineData("stick:1,-1", 6f, -8f)]
    [InlineData("stick:-1,1", -6f, 9f)]
    [InlineData("tilt:1,1", 6f, 9f)]
    [InlineData("tilt:-1,-1", -6f, -8f)]
    public void The_ship_stays_in_its_box_after_every_physics_step_in_every_control_mode(string push, float restX, float restY)
    {
        var f = new PlayerFixture();
        var input = f.World.Input;
        var (mode, args) = (push.Split(':')[0], push.Split(':')[1]);
        if (mode == "keys") Hold(f.World, args);
        else
        {
            input.IsDesktop = false;
            input.HasAccelerometer = true;
            var xy = args.Split(',');
            float x = float.Parse(xy[0]), y = float.Parse(xy[1]);
            if (mode == "stick") { myJoystick.joyActive = true; myJoystick.joyX = x; myJoystick.joyY = y; }
            else input.Acceleration = new Vector3(x, y, -1);
        }
        for (int frame = 0; frame < 150; frame++)
        {
            f.Frames(1);   // one physics step a frame
            Vector3 p = f.Ship.Position;
            Assert.True(p.X >= -6f && p.X <= 6f && p.Y >= -8f && p.Y <= 9f, $"frame {frame}: ({p.X}, {p.Y})");
        }
        Assert.Equal(new Vector2(restX, restY), new Vector2(f.Ship.Position.X, f.Ship.Position.Y));
        f.AssertClean();
    }

    [Fact]
    public void The_twin_shots_of_a_ship_held_at_the_top_live_past_their_first_frame()
    {
        var f = new PlayerFixture();
        var input = f.World.Input;
        input.IsDesktop = false;
        input.HasAccelerometer = true;
        input.Acceleration = new Vector3(0, 1, -1);   // tilted fully forward
        f.Frames(100);
        playerCon.shotType = 10;
        f.Player.changeFire();
        // A shot first moves and looks at the field's edge the frame after its volley.
        var before = new List<GameObject>();
        int survived = 0;
        for (int i = 0; i < 10; i++)                   // the first volley comes 0.1 s later
        {
            f.Frames(1);
            var now = f.LiveShots();
            foreach (var shot in now) if (before.Contains(shot)) survived++;
            before = now;
        }
        Assert.True(survived >= 2, $"{survived} shots lived through a frame of their own");
        f.AssertClean();
    }

    [Fact]
    public void No_clamp_on_the_title_screen()
    {
        var f = new PlayerFixture(gameState: 0);
        f.Ship.Position = new Vector3(8, 12, 0);
        f.Frames(3);
        Assert.Equal(new Vector3(8, 12, 0), f.Ship.Position);
    }

    [Fact]
    public void Variant_2_damps_the_velocity_every_physics_step_even_when_destroyed()
    {
        var f = new PlayerFixture(gameState: 2);
        menu.platformVersion = 2;
        try
        {
            f.Ship.Body!.Velocity = new Vector2(10, -5);
            f.Frames(2);
            Assert.Equal(10 * 0.8f * 0.8f, f.Ship.Body.Velocity.X, 4);
            Assert.Equal(-5 * 0.8f * 0.8f, f.Ship.Body.Velocity.Y, 4);
        }
        finally { menu.platformVersion = 0; }
    }

    [Theory]
    [InlineData(2, 7f)]        // variant 2 steers by keys on any device: right at 7 units a second
    [InlineData(0, 0.4f * 35)] // the others steer by tilt on a touch device
    public void Variant_2_steers_a_touch_device_by_its_keys(int variant, float speedX)
    {
        var f = new PlayerFixture();
        menu.platformVersion = variant;
        try
        {
            var input = f.World.Input;
            input.IsDesktop = false;
            input.HasAccelerometer = true;
            input.Acceleration = new Vector3(0.4f, -0.5f, -1);
            Hold(f.World, "R");
            f.Frames(1);
            Assert.Equal(speedX, f.Ship.Body!.Velocity.X, 4);
        }
        finally { menu.platformVersion = 0; }
        f.AssertClean();
    }

    [Fact]
    public void Touch_device_uses_the_joystick_while_active_and_the_tilt_otherwise()
    {
        var f = new PlayerFixture();
        var input = f.World.Input;
        input.IsDesktop = false;
        input.HasAccelerometer = true;

        input.Acceleration = new Vector3(0.2f, -0.5f, -1);
        f.Frames(1);
        Assert.Equal(0.2f * 35, f.Ship.Body!.Velocity.X, 4);
        Assert.Equal(0f, f.Ship.Body.Velocity.Y, 4);     // held at -0.5 g: still vertically

        input.Acceleration = new Vector3(-0.4f, 0.5f, -1);
        f.Frames(1);
        Assert.Equal(new Vector2(-0.4f * 35, 35), f.Ship.Body.Velocity);

        myJoystick.joyActive = true;
        myJoystick.joyX = 1;
        myJoystick.joyY = -0.5f;
        f.Frames(1);
        Assert.Equal(new Vector2(35, -17.5f), f.Ship.Body.Velocity);   // full deflection: 35 units a second

        // Arrow keys on a desktop win over both.
        input.IsDesktop = true;
        input.SetKey(Key.Left, true);
        f.Frames(1);
        Assert.Equal(new Vector2(-7, -17.5f), f.Ship.Body.Velocity);
        f.AssertClean();
    }
}
