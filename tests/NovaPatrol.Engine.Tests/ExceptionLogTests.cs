namespace NovaPatrol.Engine.Tests;

/// <summary>A fault that repeats every frame is logged a few times and then only counted, so a long run cannot fill the disk with one stack.</summary>
public sealed class ExceptionLogTests
{
    sealed class Broken : Component
    {
        public override void Update() => throw new InvalidOperationException("broken every frame");
        public override void FixedUpdate() => throw new ArgumentException("broken every step");
    }

    [Fact]
    public void Each_place_is_logged_a_few_times_and_every_exception_is_counted()
    {
        var world = TestWorld.Create(out var log);
        world.Add(TestWorld.Object("a", new Broken()));
        world.Add(TestWorld.Object("b", new Broken()));
        for (int i = 0; i < 600; i++) world.Step(1 / 60f);

        // Two objects, two hooks: four places, each logged at most a few times; none of the count is lost.
        Assert.Equal(4 * World.ExceptionsLoggedPerPlace, log.Errors.Count);
        foreach (var (obj, hook) in new[] { ("a", "Update"), ("b", "Update"), ("a", "FixedUpdate"), ("b", "FixedUpdate") })
            Assert.Equal(World.ExceptionsLoggedPerPlace, log.Errors.Count(e => e.Contains($"Broken.{hook} on \"{obj}\"")));
        Assert.Equal(600 * 2 + 500 * 2, world.ExceptionCount);
        Assert.Contains("counted in the run report", log.Errors[^1]);
    }
}
