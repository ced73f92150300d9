/*
 * Checks the touch joystick from pointer input to ship movement. Most tests use Pad, which builds
 * a small world and feeds pointer positions through a panel bound to the stick's handlers; the
 * last one calls the handlers directly and reads the ship's velocity. Deflection is the drag from
 * the touch-down divided by moveRange, limited to -1 to 1 on each axis. joyActive, joyX and joyY
 * are static, so they are shared by all sticks, whereas moveRange belongs to one stick.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class JoystickTests
{
    /// <summary>The joystick, its knob and a panel bound to it, on a touch screen with an accelerometer.</summary>
    sealed class Pad
    {
        public readonly World World;
        public readonly myJoystick Stick = new();
        public readonly UiImage Knob = new();
        public readonly UiPanel Panel = new();

        public Pad(float dpi = 320, bool accelerometer = true)
        {
            World = new World(1, new Services { Log = new MemoryErrorLog() }) { State = new GameRecord() };
            World.Input.Dpi = dpi;
            World.Input.HasAccelerometer = accelerometer;
            World.Input.IsDesktop = false;
            World.Input.ScreenWidth = 960;
            World.Input.ScreenHeight = 1372;
            World.Add(new GameObject("joystickPic") { Ui = Knob });
            var joystick = new GameObject("joystick");
            joystick.AddComponent(Stick);
            World.Add(joystick);
            Panel.OnPointerDown = new ControlBinding(Stick, nameof(myJoystick.onDown));
            Panel.OnDrag = new ControlBinding(Stick, nameof(myJoystick.onDrag));
            Panel.OnPointerUp = new ControlBinding(Stick, nameof(myJoystick.onUp));
            World.Add(new GameObject("myJoystickPanel") { Ui = Panel });
            // A step of zero seconds lets the new objects set themselves up without using any game
            // time.
            World.Step(0);
        }

        public void Frame(float dt = 0.02f) => World.Step(dt);

        /// <summary>
        /// The position is set before the button, so the frame that sees the press sees it at the
        /// right place.
        /// </summary>
        public void Down(float x, float y) { World.Input.PointerPosition = new(x, y); World.Input.PointerDown = true; Frame(); }
        public void Move(float x, float y) { World.Input.PointerPosition = new(x, y); Frame(); }
        public void Up() { World.Input.PointerDown = false; Frame(); }

        public void Wait(float seconds)
        {
            // The small margin absorbs float rounding in the sum of 0.02 steps, which could
            // otherwise add a frame: 0.44 seconds gives 22 frames.
            for (float t = 0; t < seconds - 1e-4f; t += 0.02f) Frame();
        }
    }

    [Fact]
    public void Starts_inactive_with_the_knob_hidden_and_the_range_one_inch()
    {
        var pad = new Pad(dpi: 320);
        Assert.False(myJoystick.joyActive);
        Assert.False(pad.Knob.Visible);
        Assert.Equal(320f, pad.Stick.moveRange);
        Assert.Equal(96f, new Pad(dpi: 0).Stick.moveRange);   // a screen that reports no density
    }

    // Drags from a touch-down at (400, 500) on a 320 dpi screen.
    [Theory]
    [InlineData(560f, 420f, 0.5f, -0.25f, 560f, 420f)]
    [InlineData(-240f, 500f, -1f, 0f, 80f, 500f)]        // two inches left: clamped, knob one inch off
    [InlineData(1000f, 1000f, 1f, 1f, 720f, 820f)]       // each axis clamped by itself
    [InlineData(400f, 500f, 0f, 0f, 400f, 500f)]
    public void Deflection_and_knob(float x, float y, float joyX, float joyY, float knobX, float knobY)
    {
        var pad = new Pad(dpi: 320);
        pad.Down(400, 500);
        Assert.True(myJoystick.joyActive);
        Assert.True(pad.Knob.Visible);
        Assert.Equal(new Vector2(400, 500), pad.Knob.ScreenPosition);
        // With a range of 320 pixels, the first row gives (560 - 400) / 320 = 0.5 and (420 - 500)
        // / 320 = -0.25. In the second, -640 / 320 = -2 is cut to -1 and the knob stops at 400 -
        // 320 = 80.
        pad.Move(x, y);
        Assert.Equal(joyX, myJoystick.joyX, 5);
        Assert.Equal(joyY, myJoystick.joyY, 5);
        // The row without movement is left out, as the knob's place at the touch-down was checked
        // above.
        if (x != 400 || y != 500) Assert.Equal(new Vector2(knobX, knobY), pad.Knob.ScreenPosition);
    }

    [Fact]
    public void Holds_the_last_deflection_half_a_second_after_release()
    {
        var pad = new Pad();
        pad.Down(400, 500);
        pad.Move(800, 500);
        pad.Up();
        // Up has already run one frame, so this check falls about 0.46 seconds after the release
        // and the next about 0.56, on either side of the half second.
        pad.Wait(0.44f);
        Assert.True(myJoystick.joyActive);
        // The drag of 400 pixels is 1.25 ranges, held at the limit of 1.
        Assert.Equal(1f, myJoystick.joyX);
        pad.Wait(0.1f);
        Assert.False(myJoystick.joyActive);
        Assert.Equal((0f, 0f), (myJoystick.joyX, myJoystick.joyY));
        Assert.False(pad.Knob.Visible);
    }

    [Fact]
    public void A_new_touch_within_the_hold_keeps_it_active_and_restarts_from_zero()
    {
        var pad = new Pad();
        pad.Down(400, 500);
        pad.Move(560, 500);
        pad.Up();
        pad.Wait(0.3f);
        pad.Down(100, 100);
        Assert.True(myJoystick.joyActive);
        Assert.Equal((0f, 0f), (myJoystick.joyX, myJoystick.joyY));
        pad.Wait(1f);   // still held: the earlier release's return was cancelled
        Assert.True(myJoystick.joyActive);
        // Measured from the new touch-down at y = 100: 160 / 320 = 0.5.
        pad.Move(100, 260);
        Assert.Equal(0.5f, myJoystick.joyY, 5);
    }

    [Fact]
    public void Without_an_accelerometer_it_never_becomes_active()
    {
        var pad = new Pad(accelerometer: false);
        pad.Down(400, 500);
        Assert.False(myJoystick.joyActive);
        Assert.False(pad.Knob.Visible);
        pad.Move(160, -80);
        // Measured from the last stored touch-down (none: the origin); written, but the ship ignores it.
        Assert.Equal((0.5f, -0.25f), (myJoystick.joyX, myJoystick.joyY));
        pad.Up();
        Assert.False(myJoystick.joyActive);
    }

    [Fact]
    public void The_ship_follows_the_stick_and_falls_back_to_tilt()
    {
        var f = new PlayerFixture();
        var input = f.World.Input;
        input.IsDesktop = false;
        input.HasAccelerometer = true;
        input.Dpi = 0;   // range falls back to 96 px
        input.Acceleration = new Vector3(0.5f, -0.5f, -1);
        var stick = new myJoystick();
        var go = new GameObject("joystick");
        go.AddComponent(stick);
        f.World.Add(new GameObject("joystickPic") { Ui = new UiImage() });
        f.World.Add(go);
        f.Frames(1);
        // Sideways tilt of 0.5 gives 17.5, while the -0.5 on the y axis gives no vertical speed.
        Assert.Equal(new Vector2(17.5f, 0), f.Ship.Body!.Velocity);   // tilt

        input.PointerPosition = new Vector2(200, 200);
        // onDown takes the touch-down from the current pointer position, so the position has to be
        // set before each handler is called.
        stick.onDown();
        input.PointerPosition = new Vector2(200 - 48, 200 + 96);
        stick.onDrag();
        f.Frames(1);
        // The drag is -48 / 96 = -0.5 across and 96 / 96 = 1 up, and full deflection moves the
        // ship at 35.
        Assert.Equal(new Vector2(-17.5f, 35), f.Ship.Body.Velocity);
        stick.onUp();
        f.Frames(30);
        Assert.Equal(new Vector2(17.5f, 0), f.Ship.Body.Velocity);    // back to tilt after the hold
        f.AssertClean();
    }
}
