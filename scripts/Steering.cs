namespace NovaPatrol.Scripts;

/// <summary>How held keys steer the ship.</summary>
public enum Steering
{
    /// <summary>As designed: a component of the speed stays until every key is let go.</summary>
    Classic,
    /// <summary>Each axis stops as soon as its own keys are let go.</summary>
    Precise,
}
