using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Tests;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The suite never writes into the player's own files: every place the game keeps things by default
/// lies in this test process's scratch home, which the games it starts inherit.
/// </summary>
public sealed class ScratchHomeTests
{
    [Fact]
    public void The_games_default_folders_lie_in_the_tests_own_home()
    {
        string root = ScratchHome.Root + Path.DirectorySeparatorChar;
        Assert.StartsWith(Path.GetTempPath(), root);
        foreach (string? place in (ReadOnlySpan<string?>)[JsonFilePreferences.DefaultPath(), GameKeeper.DefaultDir(),
                     GamePlaces.Current().Pictures, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)])
            Assert.StartsWith(root, place + Path.DirectorySeparatorChar);
    }
}
