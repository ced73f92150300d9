using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class bonusScript : Component
{
}
