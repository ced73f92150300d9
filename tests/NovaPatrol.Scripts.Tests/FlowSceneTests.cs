using NovaPatrol.Engine;
using NovaPatrol.Scripts;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

public class FlowSceneTests
{
    [Fact]
    public void The_real_scene_loads_and_its_title_screen_flies_level_one()
    {
        var world = Load();
        var log = (MemoryErrorLog)world.Services.Log;
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, menu.level);
        Assert.Equal(0, menu.gameState);
        Assert.True(menu.startGameText.Visible);
        Assert.False(menu.levelText.Visible);
        Assert.Equal(17, CountNamed(world, "wave(Clone)"));
        Run(world, 3);
        Assert.True(world.CountWithTag("alien") > 17);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Empty(log.Errors);
    }
}
