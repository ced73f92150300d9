namespace NovaPatrol.Engine;

/// <summary>
/// The game's own state for one world (its record of the run). The world makes it current on the
/// running thread whenever it runs the game's code, so code that reads the record by a plain name
/// reads this world's, and two worlds in one process never see each other's values.
/// </summary>
public interface IWorldState
{
    void MakeCurrent();
}
