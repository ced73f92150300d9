namespace NovaPatrol.Engine;

/// <summary>Screen settings the game fixes at scene load.</summary>
public interface IScreenService
{
    /// <summary>Width over height of the playfield's frame; the desktop letterboxes to it.</summary>
    void SetCameraAspect(float aspect);
    /// <summary>Never dim or sleep while the game runs.</summary>
    void KeepAwake();
}
