using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class waveScript : Component
{
}
