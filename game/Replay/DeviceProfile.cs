using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// What the device is, fixed before the scene loads (the scripts look at it when they wake): a
/// recording keeps it in its first line so a replay runs on the same device.
/// </summary>
public sealed record DeviceProfile(bool IsDesktop, bool HasAccelerometer, float Dpi, int ScreenWidth, int ScreenHeight)
{
    public static DeviceProfile Headless(bool touch) => new(!touch, touch, 96f, 480, 686);

    public void ApplyTo(InputState input)
    {
        input.IsDesktop = IsDesktop;
        input.HasAccelerometer = HasAccelerometer;
        input.Dpi = Dpi;
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
    }
}
