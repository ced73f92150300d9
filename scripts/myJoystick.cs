using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

public class myJoystick : Component
{
    public void onDown() { }
    public void onDrag() { }
    public void onUp() { }
}
