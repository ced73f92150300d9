using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class shielddBall : Component
{
}
