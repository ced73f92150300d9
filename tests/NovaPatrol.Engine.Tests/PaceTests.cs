namespace NovaPatrol.Engine.Tests;

/// <summary>A slower game: game time, physics and scheduled calls all run at the pace, and a pause still stops them.</summary>
public sealed class PaceTests
{
    sealed class Ticker : Component
    {
        public int Steps, Calls;
        public override void FixedUpdate() => Steps++;
        public override void Start() => InvokeRepeating(nameof(Tick), 0.5f, 0.5f);
        internal void Tick() => Calls++;
    }

    [Theory]
    // pace, game seconds and physics steps and half-second calls after 3 s of the clock
    [InlineData(1f, 3.0, 150, 5)]       // set up in the first frame: the calls fall due just after each half second
    [InlineData(0.8f, 2.4, 120, 4)]
    [InlineData(0.7f, 2.1, 105, 4)]
    [InlineData(0f, 3.0, 150, 5)]        // not a pace: read as the designed one
    [InlineData(1.5f, 3.0, 150, 5)]
    public void Everything_on_game_time_follows_the_pace(float pace, double seconds, int steps, int calls)
    {
        var world = new World(1, new Services { Log = new MemoryErrorLog() });
        var go = new GameObject("ticker");
        var ticker = go.AddComponent(new Ticker());
        world.Add(go);
        world.Time.Pace = pace;
        for (int i = 0; i < 180; i++) world.Step(1f / 60f);
        Assert.Equal(seconds, world.Time.Time, 4);
        Assert.Equal(steps, ticker.Steps);
        Assert.Equal(calls, ticker.Calls);

        world.Time.TimeScale = 0;
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(seconds, world.Time.Time, 4);
        world.Time.TimeScale = 1;
        world.Step(1f / 60f);
        Assert.Equal(seconds + world.Time.Pace / 60.0, world.Time.Time, 4);
    }
}
