using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class myShot : Component
{
}
