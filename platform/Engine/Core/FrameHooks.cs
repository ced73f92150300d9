namespace NovaPatrol.Engine;

/// <summary>The hooks the frame loop calls on every component each frame or physics step.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
}
