using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// The texts that name a key (the pause control, the way back to the title and the start prompt)
// name the key the player bound, and the start prompt promises only what its key does.
public partial class menu
{
    /// <summary>What Enter says on the start prompt when the focus has left it and no key of its own would start.</summary>
    internal const string StartEntryText = "Start game";

    // The scene's texts, written for the default keys.
    string pauseDesign = "", backDesign = "", startDesign = "";
    bool promptFocused = true;

    void bindKeyLabels()
    {
        pauseDesign = pauseText.Text;
        backDesign = backText.Text;
        startDesign = startGameText.Text;
        Input.Bindings.Changed += nameKeys;
        nameKeys();
    }

    /// <summary>Rewrites the texts from the bindings as they stand; with the default keys they read as the scene has them.</summary>
    void nameKeys()
    {
        pauseText.Text = Named(pauseDesign, InputAction.Pause, ShownKey(InputAction.Pause));
        backText.Text = Named(backDesign, InputAction.Quit, ShownKey(InputAction.Quit));
        nameStartKey();
    }

    /// <summary>
    /// Enter on the title presses the focused control. While that is the start prompt it says the
    /// start key; once the focus moves on it names only a start key that menus leave alone, or
    /// reads as a plain entry.
    /// </summary>
    void nameStartKey()
    {
        promptFocused = titleMenu == null || titleMenu.Focused == null || titleMenu.Focused == startGameText;
        Key? key = promptFocused ? FirstKeyboardKey(InputAction.Start, menuKeysToo: true) ?? Key.Enter
            : FirstKeyboardKey(InputAction.Start, menuKeysToo: false);
        startGameText.Text = key is Key k ? Named(startDesign, InputAction.Start, KeyNames.Of(k)) : StartEntryText;
    }

    /// <summary>Once a frame on the title: the prompt's words change only when its focus does.</summary>
    void followStartFocus()
    {
        bool focused = titleMenu.Focused == null || titleMenu.Focused == startGameText;
        if (focused != promptFocused) nameStartKey();
    }

    /// <summary>The first key of the action, else its first pad button; null when it has none.</summary>
    string? ShownKey(InputAction action)
    {
        for (int slot = 0; slot < InputBindings.SlotsPerAction; slot++)
            if (Input.Bindings.Get(action, slot) is Key k) return KeyNames.Of(k);
        return null;
    }

    Key? FirstKeyboardKey(InputAction action, bool menuKeysToo)
    {
        var bindings = Input.Bindings;
        ulong menuKeys = bindings.Mask(InputAction.MenuAccept);
        for (int slot = 0; slot < InputBindings.KeySlots; slot++)
            if (bindings.Get(action, slot) is Key k && (menuKeysToo || (menuKeys & 1UL << (int)k) == 0)) return k;
        return null;
    }

    /// <summary>
    /// The design's text with its default key's name replaced by <paramref name="now"/>: "Pause (P)"
    /// becomes "Pause (B)", and loses its brackets when the action has no key at all.
    /// </summary>
    static string Named(string design, InputAction action, string? now)
    {
        string was = KeyNames.Of(InputBindings.DefaultOf(action, 0));
        if (now == was) return design;
        string bracketed = " (" + was + ")";
        int at = design.IndexOf(bracketed, StringComparison.Ordinal);
        if (at >= 0) return now == null ? design.Remove(at, bracketed.Length) : design.Replace(bracketed, " (" + now + ")");
        at = design.IndexOf(was, StringComparison.Ordinal);
        return at < 0 || now == null ? design : design.Remove(at, was.Length).Insert(at, now);
    }
}
