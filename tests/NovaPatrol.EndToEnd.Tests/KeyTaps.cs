using NovaPatrol.Engine;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A player who presses one key for one frame at the given frames.</summary>
sealed class KeyTaps(Dictionary<long, Key> at) : IInputDriver
{
    long frame;

    public void BeforeFrame(World world) => world.Input.KeyBits = at.TryGetValue(frame++, out var key) ? 1UL << (int)key : 0;
}
