/*
 * Tells CreateBanner whether the banner sits at the top or bottom.
 */
namespace NovaPatrol.Engine;

public enum AdPosition { Top, Bottom }
