namespace NovaPatrol.Engine;

/// <summary>Where a new game plays: in the world that starts it, or in a world of its own that the host begins for it after the frame.</summary>
public interface IGameStarts
{
    /// <summary>True when the game starting now plays in <paramref name="world"/>; false when the host takes it to a world of its own.</summary>
    bool PlaysHere(World world);
}
