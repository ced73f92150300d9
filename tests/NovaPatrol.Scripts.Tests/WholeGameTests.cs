using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>
/// Whole games on the real scene with the built-in pilot at the controls, by seed: the same seed
/// plays the same game, so its figures are fixed. A fault anywhere in the frame (set-up, contacts,
/// scheduling, scoring) moves them. Play that changes on purpose changes them here too.
/// </summary>
public sealed class WholeGameTests
{
    [Theory]
    // seed, seconds, then the figures: score, games started, ships lost, objects spawned
    [InlineData(1UL, 300, 44204, 1, 1, 11619)]
    [InlineData(4UL, 300, 58857, 1, 2, 13032)]
    public void A_seed_plays_the_same_game(ulong seed, int seconds, int score, int games, int shipsLost, int spawns)
    {
        var world = Load(seed);
        var pilot = new Autopilot();
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            pilot.BeforeFrame(world);
            world.Step(Frame);
        }
        Assert.Equal((score, games, shipsLost, spawns), (menu.score, GameStats.GamesStarted, GameStats.ShipsLost, (int)world.SpawnCount));
        Assert.Equal(0, world.ExceptionCount);
    }
}
