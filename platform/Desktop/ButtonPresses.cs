namespace NovaPatrol.Desktop;

/// <summary>
/// Mouse button presses as the system saw them happen, counted between two frames: raylib looks at
/// the buttons once a frame, so a press and release that both fall between two frames (a touchpad
/// tap, a quick click) would never show as down.
/// </summary>
interface IButtonPresses : IDisposable
{
    /// <summary>Presses of the left and the right button since the last call.</summary>
    (int Left, int Right) TakePresses();
}
