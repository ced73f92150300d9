namespace NovaPatrol.Engine;

/// <summary>
/// What the player means, whatever key or button said it. The first ten are the player's to
/// rebind (<see cref="InputBindings.Rebindable"/>); the menu actions are fixed so that a menu can
/// always be driven (the arrows, the d-pad, Enter, Space, Escape, the gamepad's A and B) and also
/// follow the keys the player moves with.
/// </summary>
public enum InputAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight,
    Bomb, Pause, Quit, Music, Start, Screenshot,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuAccept, MenuBack,
}
