using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class myJoystick : Component
{
}
