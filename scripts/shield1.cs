using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class shield1 : Component
{
}
