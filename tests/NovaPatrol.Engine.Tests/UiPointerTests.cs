/*
 * Drives the UI with scripted pointer frames and compares the handlers that ran, in order, with an
 * expected list. Screen builds a button, a panel and an image that partly covers the button, all
 * bound to one Controls component that journals each call. Each frame sets the pointer's position
 * and state and then steps the world, because events come from the change between one step and the
 * next. A separate test checks how anchors and offsets turn into screen rectangles at double size.
 */
using System.Numerics;

namespace NovaPatrol.Engine.Tests;

public class UiPointerTests
{
    sealed class Controls : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Runs inside the down handler, after the call is journalled, so a test can change the UI
        /// in the middle of a press.
        /// </summary>
        public Action? OnPress;
        /// <summary>
        /// The handler names must match the strings given to ControlBinding in Screen.
        /// </summary>
        public void click() => Heard.Add("click");
        public void down() { Heard.Add("down"); OnPress?.Invoke(); }
        public void up() => Heard.Add("up");
        public void panelDown() => Heard.Add("panelDown");
        /// <summary>
        /// Records only the x position, so the expected text drag150 means a drag heard with the
        /// pointer at x 150.
        /// </summary>
        public void panelDrag() => Heard.Add($"drag{World.Input.PointerPosition.X}");
        public void panelUp() => Heard.Add("panelUp");
        public void topClick() => Heard.Add("top");
    }

    // The button sits at the screen's centre (240, 343), 100 x 40 px; the panel covers the bottom 30 %.
    static (World, Controls, GameObject Button, GameObject Top) Screen()
    {
        var world = TestWorld.Create();
        var controls = new Controls();
        world.Add(TestWorld.Object("menu", controls));
        var button = TestWorld.Object("button");
        button.Ui = new UiText
        {
            Text = "Start", AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), OffsetMin = new(-50, -20), OffsetMax = new(50, 20),
            OnClick = new ControlBinding(controls, "click"), OnPointerDown = new ControlBinding(controls, "down"), OnPointerUp = new ControlBinding(controls, "up"),
        };
        world.Add(button);
        var panel = TestWorld.Object("panel");
        // 30 percent of the 686 px height is about 206, so (100, 100) is on the panel and (100,
        // 400) is above it.
        panel.Ui = new UiPanel
        {
            AnchorMin = Vector2.Zero, AnchorMax = new(1, 0.3f),
            OnPointerDown = new ControlBinding(controls, "panelDown"), OnDrag = new ControlBinding(controls, "panelDrag"), OnPointerUp = new ControlBinding(controls, "panelUp"),
        };
        world.Add(panel);
        // Drawn later, so on top: covers the button's right half.
        var top = TestWorld.Object("top");
        // Spans x 260 to 320 while the button spans 190 to 290, so they share x 260 to 290: a
        // press at 270 lands here, and one at 200 or 240 reaches the button.
        top.Ui = new UiImage { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), OffsetMin = new(20, -20), OffsetMax = new(80, 20), OnClick = new ControlBinding(controls, "topClick") };
        world.Add(top);
        return (world, controls, button, top);
    }

    [Theory]
    [InlineData("", "240,343,d 240,343,u", "down up click")]
    [InlineData("", "240,343,d 240,343,d 200,330,d 205,340,u", "down up click")]
    [InlineData("", "240,343,d 10,600,u", "down up")]
    [InlineData("", "240,343,d 10,600,d 240,343,u", "down up click")]
    [InlineData("", "10,600,d 240,343,u", "")]
    [InlineData("", "10,600,d 240,343,d 240,343,u", "")]
    [InlineData("", "270,343,d 270,343,u", "top")]
    [InlineData("", "100,100,d 100,100,d 150,120,d 150,120,d 200,90,d 200,90,u", "panelDown drag150 drag200 panelUp")]
    [InlineData("", "100,100,d 100,400,d 300,400,d 300,400,u", "panelDown drag100 drag300 panelUp")]
    [InlineData("paused", "240,343,d 240,343,u", "down up click")]
    [InlineData("hidden", "200,343,d 200,343,u", "")]
    [InlineData("inactive", "200,343,d 200,343,u", "")]
    [InlineData("hidden on press", "200,343,d 200,343,u", "down up")]
    [InlineData("top hidden", "270,343,d 270,343,u", "down up click")]
    public void Pointer_events(string setUp, string frames, string expected)
    {
        // A click needs press and release on the same control, though the pointer may leave and
        // return between them. A drag is heard only when the position changes, and goes on after
        // the pointer has left the panel.
        var (world, controls, button, top) = Screen();
        if (setUp == "hidden") button.Ui!.Visible = false;
        if (setUp == "inactive") button.SetActive(false);
        if (setUp == "hidden on press") controls.OnPress = () => button.Ui!.Visible = false;
        if (setUp == "paused") world.Time.TimeScale = 0;
        if (setUp == "top hidden") top.Ui!.Visible = false;
        world.Step(1f / 60);
        foreach (var f in frames.Split(' '))
        {
            // Each entry is x, y and d for held down; any other letter means released.
            var p = f.Split(',');
            world.Input.PointerPosition = new Vector2(float.Parse(p[0]), float.Parse(p[1]));
            world.Input.PointerDown = p[2] == "d";
            world.Step(1f / 60);
        }
        Assert.Equal(expected, string.Join(" ", controls.Heard));
    }

    [Fact]
    public void Layout_follows_the_anchors_and_scales_with_the_screen()
    {
        var (world, _, button, _) = Screen();
        // Twice 480 x 686, so the button's centre moves to (480, 686) and its half size grows to
        // 100 x 40. No frame is run before the rectangle is read.
        world.Input.ScreenWidth = 960;
        world.Input.ScreenHeight = 1372;
        Assert.Equal(2, world.Ui.Scale);
        var rect = world.Ui.RectOf(button.Ui!);
        Assert.Equal(new Vector2(380, 646), rect.Min);
        Assert.Equal(new Vector2(580, 726), rect.Max);
        // The covering image now starts at x 520, so x 400 meets the button alone.
        Assert.Same(button.Ui, world.Ui.HitTest(new Vector2(400, 686)));
    }
}
