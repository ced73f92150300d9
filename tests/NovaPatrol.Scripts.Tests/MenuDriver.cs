using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Drives the game's screens as a player would, through the input model only.</summary>
public sealed class MenuDriver(World world)
{
    public World World => world;

    public void Press(Key key) => FlowWorld.Press(world, key);

    public void Press(params Key[] keys)
    {
        foreach (var k in keys) Press(k);
    }

    public void Click(UiElement e) => ClickAt(world.Ui.RectOf(e).Center);

    public void ClickAt(System.Numerics.Vector2 at)
    {
        world.Input.PointerPosition = at;
        world.Input.PointerDown = true;
        world.Step(Frame);
        world.Input.PointerDown = false;
        world.Step(Frame);
    }

    public UiElement? Focused => world.Ui.FocusedElement;

    /// <summary>Moves the focus with one key until it rests on the control; fails if it never does.</summary>
    public void FocusWith(Key key, UiElement target)
    {
        var seen = new List<string>();
        for (int i = 0; i < 30 && world.Ui.FocusedElement != target; i++)
        {
            Press(key);
            seen.Add((world.Ui.FocusedElement as UiText)?.Text ?? world.Ui.FocusedElement?.GetType().Name ?? "-");
        }
        Assert.True(target == world.Ui.FocusedElement, "focus went " + string.Join(", ", seen));
    }

    /// <summary>
    /// Moves the focus onto the control whatever the layout: up or down to its row, then along it;
    /// <paramref name="keys"/> are up, down, left, right of one device.
    /// </summary>
    public void FocusOn(UiElement target, Key[] keys)
    {
        var seen = new List<string>();
        for (int i = 0; i < 30 && world.Ui.FocusedElement != target; i++)
        {
            var at = world.Ui.RectOf(world.Ui.FocusedElement!).Center;
            var to = world.Ui.RectOf(target).Center;
            float rowGap = world.Ui.RectOf(target).Size.Y * 0.5f;
            Press(to.Y > at.Y + rowGap ? keys[0] : to.Y < at.Y - rowGap ? keys[1] : to.X < at.X ? keys[2] : keys[3]);
            seen.Add((world.Ui.FocusedElement as UiText)?.Text ?? "-");
        }
        Assert.True(target == world.Ui.FocusedElement, "focus went " + string.Join(", ", seen));
    }

    public static readonly Key[] ArrowKeys = [Key.Up, Key.Down, Key.Left, Key.Right];
    public static readonly Key[] PadKeys = [Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight];

    /// <summary>A control of the title, found by its name in the scene.</summary>
    public UiText Entry(string name) => (UiText)world.Find(name)!.Ui!;

    /// <summary>The one shown control of a screen over the game with this text.</summary>
    public UiText Shown(string text)
    {
        UiText? found = null;
        foreach (var go in world.Objects)
            if (go.Ui is UiText t && t.Text == text && t.IsShown && go.Parent != null)
            {
                Assert.True(found == null, $"two shown controls \"{text}\"");
                found = t;
            }
        return found ?? throw new Xunit.Sdk.XunitException($"no shown control \"{text}\"");
    }

    public bool IsShown(string text)
    {
        foreach (var go in world.Objects)
            if (go.Ui is UiText t && t.Text == text && t.IsShown && go.Parent != null) return true;
        return false;
    }
}
