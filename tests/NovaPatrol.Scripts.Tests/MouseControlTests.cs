using System.Numerics;
using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>
/// The desktop's mouse on the real scene, through the input model alone: the left button held on
/// the field steers as the touch joystick does, the right button bombs, and controls still take clicks.
/// </summary>
public sealed class MouseControlTests
{
    readonly World world;
    readonly playerCon ship;

    public MouseControlTests()
    {
        world = Load();
        world.Input.Dpi = 96;
        Run(world, 0.5);
        Press(world, Key.Enter);
        Assert.Equal(GameState.Playing, menu.gameState);
        ship = menu.myShip.GetComponent<playerCon>()!;
    }

    Vector2 Field => new(world.Input.ScreenWidth * 0.5f, world.Input.ScreenHeight * 0.45f);
    Vector2 Velocity => menu.myShip.Body!.Velocity;

    void Pointer(Vector2 at, bool down)
    {
        world.Input.PointerPosition = at;
        world.Input.PointerDown = down;
        world.Step(Frame);
    }

    // Drags from the press point by (dx, dy) screen pixels at 96 dpi: an inch is full deflection, 35 units/s.
    [Theory]
    [InlineData(48f, 0f, 17.5f, 0f)]
    [InlineData(-200f, 96f, -35f, 35f)]     // each axis clamped by itself
    [InlineData(0f, -24f, 0f, -8.75f)]
    [InlineData(0f, 0f, 0f, 0f)]            // pressed and held still: the ship stands
    public void The_left_button_held_on_the_field_steers_relative_to_where_it_went_down(float dx, float dy, float vx, float vy)
    {
        Pointer(Field, true);
        Pointer(Field + new Vector2(dx, dy), true);
        world.Step(Frame);
        Assert.Equal(vx, Velocity.X, 3);
        Assert.Equal(vy, Velocity.Y, 3);
        Assert.True(((UiImage)world.Find("joystickPic")!.Ui!).Visible);
    }

    [Fact]
    public void A_key_takes_over_while_held_and_the_ship_coasts_half_a_second_after_the_release()
    {
        Pointer(Field, true);
        Pointer(Field + new Vector2(96, 0), true);
        world.Input.SetKey(Key.Up, true);
        world.Step(Frame);
        Assert.Equal(new Vector2(35, 7), Velocity);   // classic keys keep the sideways speed they found
        world.Input.SetKey(Key.Up, false);
        world.Step(Frame);
        Assert.Equal(new Vector2(35, 0), Velocity);

        Pointer(Field + new Vector2(96, 0), false);
        Run(world, 0.4);
        Assert.Equal(new Vector2(35, 0), Velocity);
        Run(world, 0.15);
        Assert.Equal(Vector2.Zero, Velocity);
        Assert.False(myJoystick.joyActive);
    }

    [Fact]
    public void Pressed_again_within_the_half_second_the_ship_steers_on_past_it()
    {
        Pointer(Field, true);
        Pointer(Field + new Vector2(96, 0), false);
        Run(world, 0.2);
        // Pressed again and held still past the half second that followed the first release, then dragged.
        Pointer(Field, true);
        Run(world, 0.5);
        Pointer(Field + new Vector2(0, 96), true);
        world.Step(Frame);
        Assert.Equal(new Vector2(0, 35), Velocity);
        Assert.True(myJoystick.joyActive);
    }

    [Fact]
    public void A_click_on_the_pause_control_pauses_without_steering()
    {
        var at = world.Ui.RectOf(menu.pauseText).Center;
        Pointer(at, true);
        Pointer(at, false);
        Assert.Equal(0, world.Time.TimeScale);
        Assert.False(myJoystick.joyActive);
    }

    [Fact]
    public void The_right_button_drops_a_bomb_when_one_is_held_and_not_while_paused()
    {
        Press(world, Key.MouseRight);
        Assert.Equal(0, CountNamed(world, "myShot8(Clone)"));   // none held: the bomb control is not there

        ship.bombsAvail = 2;
        menu.bombImage.Visible = true;
        Press(world, Key.MouseRight);
        Assert.Equal(1, CountNamed(world, "myShot8(Clone)"));
        Assert.Equal(1, ship.bombsAvail);

        Menu(world).onPause();
        Press(world, Key.MouseRight);
        Assert.Equal(1, ship.bombsAvail);
        Assert.Equal(0, world.ExceptionCount);
    }
}
