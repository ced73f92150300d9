using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class alienShot : Component
{
}
