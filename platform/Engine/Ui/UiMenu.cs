namespace NovaPatrol.Engine;

/// <summary>
/// The controls of one screen that the keyboard and gamepad move between: the menu actions move
/// the focus to the nearest shown control in that direction (up and down wrap around), accept
/// presses it (its click), back runs <see cref="Back"/>. A control with an adjuster (a slider, a
/// choice) takes left and right itself. Open it with <see cref="UiSystem.Open"/>; the last opened
/// menu is the one the keys drive, and its focus is drawn.
/// </summary>
public sealed class UiMenu
{
    readonly List<UiElement> items = new();
    readonly List<Action<int>?> adjusters = new();

    public UiMenu(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// A layer that reads its own keys and keeps them from everything below (a notice, an ad): the
    /// menu only shows its focus, and menus opened later go beneath it.
    /// </summary>
    public bool Modal { get; init; }
    /// <summary>What Escape or the gamepad's B does on this screen; null does nothing.</summary>
    public Action? Back { get; set; }
    public UiElement? Focused { get; private set; }
    public IReadOnlyList<UiElement> Items => items;
    /// <summary>The control focused when the menu opens (and whenever the focused one is hidden); the first shown one if unset.</summary>
    public UiElement? DefaultFocus { get; set; }

    /// <summary>Adds a control; <paramref name="adjust"/> gets -1 or +1 for left and right.</summary>
    public UiElement Add(UiElement element, Action<int>? adjust = null)
    {
        items.Add(element);
        adjusters.Add(adjust);
        return element;
    }

    public void Remove(UiElement element)
    {
        int i = items.IndexOf(element);
        if (i < 0) return;
        items.RemoveAt(i);
        adjusters.RemoveAt(i);
        if (Focused == element) Focused = null;
    }

    public void Focus(UiElement? element)
    {
        if (element == null || items.Contains(element)) Focused = element;
    }

    internal Action<int>? AdjusterOf(UiElement element)
    {
        int i = items.IndexOf(element);
        return i < 0 ? null : adjusters[i];
    }

    /// <summary>Keeps the focus on a shown control: the default one, else the first shown.</summary>
    internal void EnsureFocus()
    {
        if (Focused is { IsShown: true }) return;
        if (DefaultFocus is { IsShown: true } d && items.Contains(d)) { Focused = d; return; }
        Focused = null;
        for (int i = 0; i < items.Count; i++)
            if (items[i].IsShown) { Focused = items[i]; return; }
    }
}
