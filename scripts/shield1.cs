using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>Holds the four shield balls and turns the ring.</summary>
public partial class shield1 : Component
{
    // A fixed step per frame, on purpose: the ring keeps turning while paused. The angle is kept
    // within a turn: a float that only grows stops changing once 8 is below its precision.
    public override void Update() => GameObject.LocalRotation = (GameObject.LocalRotation + 8f) % 360f;
}
