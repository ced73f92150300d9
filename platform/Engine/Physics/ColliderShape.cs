/*
 * Decides how Gather sizes a collider's bounds: by radius or turned half-extents.
 */
namespace NovaPatrol.Engine;

public enum ColliderShape { Circle, Box }
