using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The touch joystick on the panel "myJoystickPanel": full deflection at one inch of screen from the
/// touch-down point, the knob under the finger, and half a second of grace after the finger lifts.
/// On the desktop the mouse held down on the panel is the finger, so a mouse player steers too.
/// </summary>
public partial class myJoystick : Component
{
    public UiImage? myJoystickPic;
    public Vector2 startPos;
    public Vector2 dragPos;
    public float moveRange;
    public static float joyX { get => GameRecord.Current.joyX; set => GameRecord.Current.joyX = value; }
    public static float joyY { get => GameRecord.Current.joyY; set => GameRecord.Current.joyY = value; }
    public static bool joyActive { get => GameRecord.Current.joyActive; set => GameRecord.Current.joyActive = value; }

    /// <summary>Used when a screen reports 0 dots per inch: the classic desktop density.</summary>
    internal const float FallbackDpi = 96f;

    public override void Start()
    {
        myJoystickPic = World.Find("joystickPic")!.Ui as UiImage;
        float dpi = Input.Dpi;
        moveRange = dpi > 0 ? dpi : FallbackDpi;
        deactivateJoystick();
    }

    internal void deactivateJoystick()
    {
        joyX = 0;
        joyY = 0;
        if (myJoystickPic != null) myJoystickPic.Visible = false;
        joyActive = false;
    }

    /// <summary>A finger on a touch screen, or the mouse on the desktop; a phone without a tilt sensor keeps to its keys.</summary>
    bool canSteer => Input.HasAccelerometer || Input.IsDesktop;

    public void onDown()
    {
        if (!canSteer) return;
        if (myJoystickPic != null) myJoystickPic.Visible = true;
        CancelInvoke(nameof(deactivateJoystick));
        startPos = Input.PointerPosition;
        if (myJoystickPic != null) myJoystickPic.ScreenPosition = startPos;
        joyActive = true;
        joyX = 0;
        joyY = 0;
    }

    public void onDrag()
    {
        CancelInvoke(nameof(deactivateJoystick));
        dragPos = Input.PointerPosition;
        if (myJoystickPic != null)
            myJoystickPic.ScreenPosition = new Vector2(
                Math.Clamp(dragPos.X, startPos.X - moveRange, startPos.X + moveRange),
                Math.Clamp(dragPos.Y, startPos.Y - moveRange, startPos.Y + moveRange));
        joyX = Math.Clamp((dragPos.X - startPos.X) / moveRange, -1f, 1f);
        joyY = Math.Clamp((dragPos.Y - startPos.Y) / moveRange, -1f, 1f);
    }

    public void onUp()
    {
        if (canSteer) Invoke(nameof(deactivateJoystick), 0.5f);
    }
}
