using NovaPatrol.Engine;

/// <summary>The window's own input with some keys held down on top, as a player holding them would.</summary>
sealed class HeldKeys(IInputDriver devices) : IInputDriver
{
    public ulong Bits;

    public void BeforeFrame(World world)
    {
        devices.BeforeFrame(world);
        world.Input.KeyBits |= Bits;
    }
}
