/*
 * Horizontal text placement; the zero value is Left, though UiText starts at Center.
 */
namespace NovaPatrol.Engine;

public enum TextAlign { Left, Center, Right }
