using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class playerCon : Component
{
    public void resetShip() { }
    public void weAreDead() { }
    public void changeFire() { }
    public void fireBomb() { }
}
