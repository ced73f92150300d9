/*
 * Stores screen requests in properties for reading back and touches no display.
 */
namespace NovaPatrol.Engine;

public sealed class NoScreenService : IScreenService
{
    public float Aspect { get; private set; } = 0.7f;
    public bool KeptAwake { get; private set; }
    public void SetCameraAspect(float aspect) => Aspect = aspect;
    /// <summary>
    /// One-way: nothing sets KeptAwake back to false.
    /// </summary>
    public void KeepAwake() => KeptAwake = true;
    public float NoticeLine { get; set; }
}
