namespace NovaPatrol.Engine;

/// <summary>
/// Fills the input model before a frame: the desktop's devices, a replay, or the built-in pilot
/// (which presses the same keys a player would). Drivers run in order; a later one may override.
/// </summary>
public interface IInputDriver
{
    void BeforeFrame(World world);
}
