using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>An alien's shot: it flies on its own and is removed once a second check finds it out of view.</summary>
public partial class alienShot : Component
{
    public int shields;

    // Wider than the edges the player's shots use: a shot leaves the picture before it goes.
    const float SideEdge = 7.5f;
    const float TopBotEdge = 10.5f;

    public override void Start() => InvokeRepeating(nameof(checkOutOfView), 1f, 1f);

    void checkOutOfView()
    {
        var p = Position;
        if (MathF.Abs(p.X) > SideEdge || MathF.Abs(p.Y) > TopBotEdge) Destroy(GameObject);
    }
}
