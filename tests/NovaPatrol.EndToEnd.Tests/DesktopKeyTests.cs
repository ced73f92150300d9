using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The keys the window keeps for itself, which need no window to check.</summary>
public sealed class DesktopKeyTests
{
    [Theory]
    // Frames of (Alt down, Enter down) as "AE" letters, "-" for up; then the Enter the game sees, frame by frame.
    [InlineData("-E -- -E", "E-E")]           // plain Enter, twice
    [InlineData("A- AE A- --", "----")]       // Alt+Enter, Enter let go first
    [InlineData("A- AE -E -- -E", "----E")]   // Alt let go first: the held Enter is no new press, the next one is
    [InlineData("-E AE -E --", "E---")]       // Alt pressed while Enter is held: Enter does not come back when Alt goes
    public void The_enter_of_alt_enter_never_reaches_the_game(string frames, string seen)
    {
        var filter = new AltEnterFilter();
        var got = "";
        foreach (var f in frames.Split(' '))
        {
            bool alt = f[0] == 'A', enter = f[1] == 'E';
            bool hidden = filter.Hides(alt, enter);
            got += enter && !hidden ? "E" : "-";
        }
        Assert.Equal(seen, got);
    }
}
