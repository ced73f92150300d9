using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>Holds the four shield balls and turns the ring.</summary>
public class shield1 : Component
{
    // A fixed step per frame, on purpose: the ring keeps turning while paused.
    public override void Update() => GameObject.LocalRotation += 8f;
}
