/*
 * Drives menus through a whole world, one simulated frame at a time, and checks where the focus
 * lands and which controls react. Most tests build a Fixture, send it named keys through Press,
 * then read what the menu left behind: names in Controls.Heard, steps in Adjusted, the count in
 * Backs and the focused element's text. Input takes effect only when the world steps, so a key or
 * pointer position set without a following Step proves nothing. The row test lays out its own
 * menu, because it needs positions the Fixture's column doesn't have.
 */
using System.Numerics;

namespace NovaPatrol.Engine.Tests;

/// <summary>Menus driven by the keyboard, the gamepad and the pointer through one focus.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// Each click method adds its own name to Heard, so a test can compare both which buttons fired
    /// and in what order. The method names must match the button names, since the Fixture binds a
    /// button to its method by that string.
    /// </summary>
    sealed class Controls : Component
    {
        public readonly List<string> Heard = new();
        public bool StartSeenInUpdate;
        public void top() => Heard.Add("top");
        public void middle() => Heard.Add("middle");
        public void bottom() => Heard.Add("bottom");
        public void side() => Heard.Add("side");
        /// <summary>
        /// The |= makes the flag stick: one frame that sees Start is enough to set it for the rest
        /// of the test, so a false result covers every frame stepped so far.
        /// </summary>
        public override void Update() => StartSeenInUpdate |= Input.WasPressed(InputAction.Start);
    }

    // A column of three buttons at x = 0.3 (y 0.7, 0.5, 0.3), one to the right of the middle, and a
    // volume control at the bottom that takes left and right.
    sealed class Fixture
    {
        public readonly World World = TestWorld.Create();
        public readonly Controls Controls = new();
        public readonly UiMenu Menu = new("test");
        public readonly Dictionary<string, UiElement> Items = new();
        public readonly List<int> Adjusted = new();
        public int Backs;

        /// <summary>
        /// Builds the world, steps one frame with the controls in place and only then opens the
        /// menu. The tests rely on "top", the first one added, having the focus at that point.
        /// </summary>
        public Fixture()
        {
            World.Add(TestWorld.Object("menu", Controls));
            // y grows upward here, so Down moves from 0.7 to 0.5. The name serves as the button's
            // text, its key in Items and the method it calls, so all three must stay equal.
            foreach (var (name, x, y) in new[] { ("top", 0.3f, 0.7f), ("middle", 0.3f, 0.5f), ("bottom", 0.3f, 0.3f), ("side", 0.7f, 0.5f) })
                Items[name] = Menu.Add(Button(name, x, y, new ControlBinding(Controls, name)));
            // Has no click binding. Its callback gets the step instead, -1 or 1, and Adjusted
            // keeps these in order.
            Items["volume"] = Menu.Add(Button("volume", 0.3f, 0.1f, default), Adjusted.Add);
            Menu.Back = () => Backs++;
            World.Step(1 / 60f);
            World.Ui.Open(Menu);
        }

        GameObject ObjectFor(UiElement e, string name)
        {
            var go = TestWorld.Object(name);
            go.Ui = e;
            World.Add(go);
            return go;
        }

        /// <summary>
        /// Centres a box 0.2 wide and 0.08 high on (x, y). With rows 0.2 apart the boxes don't
        /// overlap, so a pointer at one centre lies over one button only.
        /// </summary>
        UiText Button(string name, float x, float y, ControlBinding click)
        {
            var t = new UiText { Text = name, AnchorMin = new(x - 0.1f, y - 0.04f), AnchorMax = new(x + 0.1f, y + 0.04f), OnClick = click };
            ObjectFor(t, name);
            return t;
        }

        /// <summary>
        /// Holds each key for one frame and releases it for the next. The released frame is what
        /// makes "Down Down" two presses rather than one long hold, and it keeps the hold-to-repeat
        /// delay from being reached.
        /// </summary>
        public void Press(string keys)
        {
            foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var key = Enum.Parse<Key>(name);
                World.Input.SetKey(key, true);
                World.Step(1 / 60f);
                World.Input.SetKey(key, false);
                World.Step(1 / 60f);
            }
        }

        /// <summary>
        /// Null both when nothing has the focus and when the focused element is not a UiText.
        /// </summary>
        public string? FocusName => World.Ui.FocusedElement is UiText t ? t.Text : null;
    }

    /// <summary>
    /// An empty "pressed" means that no button fired. Four Downs go top, middle, bottom, volume and
    /// back to top, which shows that volume is a stop in the cycle like the buttons.
    /// </summary>
    [Theory]
    // keyboard
    [InlineData("Down Enter", "middle", "middle")]
    [InlineData("Down Down Space", "bottom", "bottom")]
    [InlineData("Down Right Enter", "side", "side")]
    [InlineData("Up", "", "volume")] // up from the top wraps to the bottom
    [InlineData("Down Down Down Down", "", "top")] // and down from the bottom to the top
    [InlineData("S S Enter", "bottom", "bottom")] // the second set of move keys moves in menus too
    // gamepad only
    [InlineData("GamepadDown GamepadA", "middle", "middle")]
    [InlineData("GamepadDown GamepadRight GamepadLeft GamepadA", "middle", "middle")]
    public void Menu_keys_move_the_focus_and_press_the_focused_control(string keys, string pressed, string focus)
    {
        var f = new Fixture();
        Assert.Equal("top", f.FocusName);
        f.Press(keys);
        Assert.Equal(pressed, string.Join(",", f.Controls.Heard));
        Assert.Equal(focus, f.FocusName);
    }

    [Theory]
    // A row like the title's (Scores, Replays, Quit) with a small control just above and right of
    // the middle one (the music switch): sideways keys keep to the row, up and down leave it.
    [InlineData("mid", "Right", "right")]
    [InlineData("right", "Left", "mid")]
    [InlineData("mid", "Up", "near")]
    [InlineData("near", "Down", "mid")]
    // a staggered row below, its first button just right of mid: Right keeps to mid's row
    [InlineData("mid", "Down", "below")]
    [InlineData("below", "Up", "mid")]
    public void A_move_prefers_a_control_that_way_over_a_closer_one_off_to_the_side(string from, string key, string focus)
    {
        var world = TestWorld.Create();
        var menu = new UiMenu("row");
        var items = new Dictionary<string, UiElement>();
        // From mid, near is only 0.05 to the right but 0.07 higher, and right is 0.3 away at the
        // same height. The boxes are 0.04 high, so mid covers y 0.28 to 0.32 and near 0.35 to
        // 0.39: they share no height, and Right must pass near by.
        foreach (var (name, x, y) in new[] { ("left", 0.2f, 0.3f), ("mid", 0.5f, 0.3f), ("right", 0.8f, 0.3f), ("near", 0.55f, 0.37f), ("below", 0.62f, 0.24f) })
        {
            var t = new UiText { Text = name, AnchorMin = new(x - 0.08f, y - 0.02f), AnchorMax = new(x + 0.08f, y + 0.02f) };
            var go = TestWorld.Object(name);
            go.Ui = t;
            world.Add(go);
            items[name] = menu.Add(t);
        }
        world.Step(1 / 60f);
        world.Ui.Open(menu);
        menu.Focus(items[from]);
        var k = Enum.Parse<Key>(key);
        world.Input.SetKey(k, true);
        world.Step(1 / 60f);
        world.Input.SetKey(k, false);
        world.Step(1 / 60f);
        Assert.Equal(focus, (world.Ui.FocusedElement as UiText)?.Text);
    }

    [Fact]
    public void Hidden_controls_are_skipped_and_a_hidden_focus_moves_on()
    {
        var f = new Fixture();
        f.Items["middle"].Visible = false;
        f.Press("Down");
        Assert.Equal("bottom", f.FocusName);
        f.Items["bottom"].Visible = false;
        // No key is down in this frame, so the step alone has to move the focus off the hidden
        // control.
        f.World.Step(1 / 60f);
        Assert.Equal("top", f.FocusName);
    }

    /// <summary>
    /// Accept counts as a step up: Enter and GamepadA each give 1, as Right does. Left and right
    /// are used up by the control, so the focus stays on volume.
    /// </summary>
    [Theory]
    [InlineData("Left Right Right", new[] { -1, 1, 1 })]
    [InlineData("GamepadLeft Enter GamepadA", new[] { -1, 1, 1 })]
    public void An_adjustable_control_takes_left_and_right_and_accept(string keys, int[] expected)
    {
        var f = new Fixture();
        f.Menu.Focus(f.Items["volume"]);
        f.Press(keys);
        Assert.Equal(expected, f.Adjusted);
        Assert.Equal("volume", f.FocusName);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause()
    {
        var f = new Fixture();
        f.Menu.Focus(f.Items["volume"]);
        f.World.Input.SetKey(Key.Right, true);
        for (int i = 0; i < 60; i++) f.World.Step(1 / 60f); // one second held: the press, then repeats after 0.4 s
        f.World.Input.SetKey(Key.Right, false);
        f.World.Step(1 / 60f);
        int n = f.Adjusted.Count;
        // One step comes from the press itself, which leaves five to eight repeats for the
        // remaining 0.6 s. The range leaves room for the repeat rate to be tuned a little.
        Assert.InRange(n, 6, 9);
        for (int i = 0; i < 60; i++) f.World.Step(1 / 60f);
        Assert.Equal(n, f.Adjusted.Count);              // let go: no more
        Assert.All(f.Adjusted, v => Assert.Equal(1, v));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("GamepadB")]
    public void Back_runs_the_menus_back_and_a_closed_menu_hears_nothing(string key)
    {
        var f = new Fixture();
        f.Press(key);
        Assert.Equal(1, f.Backs);
        // The Back callback only counts, so the menu is still open here and has to be closed by
        // hand before the second half.
        f.World.Ui.Close(f.Menu);
        f.Press(key + " Enter");
        Assert.Equal(1, f.Backs);
        Assert.Empty(f.Controls.Heard);
        Assert.Null(f.World.Ui.FocusedElement);
    }

    [Fact]
    public void A_press_the_menu_acted_on_is_not_seen_again_by_the_game_that_frame()
    {
        var f = new Fixture();
        f.Press("Enter"); // Enter is also the start action
        Assert.Equal("top", string.Join(",", f.Controls.Heard));
        Assert.False(f.Controls.StartSeenInUpdate);
        f.World.Ui.Close(f.Menu);
        // The same key with the menu closed must reach Update. Without this half the test would
        // also pass if Enter never triggered Start at all.
        f.Press("Enter");
        Assert.True(f.Controls.StartSeenInUpdate);
    }

    [Fact]
    public void The_pointer_moving_over_a_control_focuses_it_so_mouse_and_keys_share_the_focus()
    {
        var f = new Fixture();
        var side = f.World.Ui.RectOf(f.Items["side"]).Center;
        f.World.Input.PointerPosition = side;
        f.World.Step(1 / 60f);
        Assert.Equal("side", f.FocusName);
        // The pointer still rests on side during these frames, so this also shows that only a
        // moving pointer takes the focus.
        f.Press("Left");
        Assert.Equal("middle", f.FocusName);
    }

    [Fact]
    public void A_layer_that_reads_its_own_keys_stays_above_menus_opened_later_and_keeps_theirs_quiet()
    {
        var f = new Fixture();
        var layer = new UiMenu("notice") { Modal = true };
        f.World.Ui.Open(layer);
        // The Fixture had already opened this menu; opening it again over the modal layer must not
        // lift it above that layer.
        f.World.Ui.Open(f.Menu);
        Assert.Same(layer, f.World.Ui.ActiveMenu);
        f.Press("Down Enter Escape");
        Assert.Empty(f.Controls.Heard);
        Assert.Equal(0, f.Backs);
        f.World.Ui.Close(layer);
        // That "top" answers shows that the earlier Down did not move the covered menu's focus
        // either.
        f.Press("Enter");
        Assert.Equal("top", string.Join(",", f.Controls.Heard));
    }
}
