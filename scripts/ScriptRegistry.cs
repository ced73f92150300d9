using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>The game's component classes, by the names the scene and templates use.</summary>
public static class ScriptRegistry
{
    public static ComponentRegistry Create() => new ComponentRegistry()
        .Register<menu>()
        .Register<playerCon>()
        .Register<myJoystick>()
        .Register<myShot>()
        .Register<alienShip>()
        .Register<alienShot>()
        .Register<waveScript>()
        .Register<bonusScript>()
        .Register<shielddBall>()
        .Register<shield1>()
        .Register<ScoreBoard>()
        .Register<HullFlash>();
}
