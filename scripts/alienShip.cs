using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class alienShip : Component
{
}
