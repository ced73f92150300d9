using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>The game's controller: the game-state record, the flow of a game and the one-second tick.</summary>
public partial class menu : Component
{
}
