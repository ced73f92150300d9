namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A test of the real window on a private X server: skipped where Xvfb or xdotool is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window tests drive an X server";
        else if (!XSession.Available) Skip = "Xvfb, xdotool and libXdamage are needed for the window tests";
    }
}
