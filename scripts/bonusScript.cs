using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>A falling bonus: it waits above the field for its delay, then falls at 3 units a second until picked up or gone below.</summary>
public partial class bonusScript : Component
{
    /// <summary>Seconds from set-up until it starts to fall; the spawner writes it.</summary>
    public float bonusDelay;

    const float FallSpeed = 3f;
    const float Bottom = -12f;

    public override void Start()
    {
        Invoke(nameof(newBonus), bonusDelay);
        InvokeRepeating(nameof(checkOutOfView), bonusDelay + 3f, 1f);
    }

    void newBonus() => GameObject.Body!.Velocity = -FallSpeed * GameObject.Up;

    void checkOutOfView()
    {
        if (Position.Y < Bottom) Destroy(GameObject);
    }
}
