/*
 * Compares how a level begins in a practice game with how it begins when a long automatic game
 * reaches it. One headless session plays on, and LevelStart.Of takes a snapshot whenever a wanted
 * level first appears; then a fresh session per level starts practice there and must give an equal
 * snapshot. The ship's figures are checked apart from that, against fixed values.
 */
using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A practice game starts a level as a real game entering it does.</summary>
public sealed class PracticeStartTests
{
    /// <summary>What the design carries into a level, and what a practice game chooses for the ship.</summary>
    sealed record LevelStart(int Level, int Pass, string Banner, int MinimumTicks, int Ticks, Rgba Tint, int State, string Waves)
    {
        /// <summary>
        /// Waves is joined into a string because record equality compares strings by content but
        /// lists by reference; the order of the waves counts too. A shieldStren of 2 with a
        /// levelMult of 1 is written as 2 × 2 = 4.
        /// </summary>
        public static LevelStart Of(World world)
        {
            var record = GameRecord.Of(world);
            var m = world.Find("menu")!.GetComponent<menu>()!;
            var waves = new List<GameObject>();
            world.FindAllWithTag("alien", waves);
            // Each wave's flight plan, size and strength: what its aliens fly and how much the pass hardens them.
            string plan = string.Join(" ", waves.Select(w => w.GetComponent<waveScript>()).OfType<waveScript>()
                .Select(w => $"{string.Join(",", w.pattern)}x{w.numAliens}:{w.shieldStren * (record.levelMult + 1)}"));
            return new LevelStart(record.level, record.levelMult, record.levelText.Text, m.nextLevelTime, m.gameTimer,
                world.Find("background")!.Sprite!.Color, record.gameState, plan);
        }
    }

    [Fact]
    public void A_practice_game_enters_each_level_of_each_pass_as_a_game_reaching_it_does_with_a_new_games_ship()
    {
        // Numbers run on across passes as level + 5 × levelMult, so level 3 with levelMult 1 is 8.
        // Keep them ascending, as they are compared with sorted keys.
        int[] levels = [1, 2, 5, 6, 8, 11];
        var real = new Dictionary<int, LevelStart>();
        using (var game = new GameSession(new GameOptions { Seed = 3, SeedGiven = true, Headless = true, Autoplay = true, God = true },
            DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() }))
        {
            int shown = 0;
            for (int frame = 0; frame < 60 * 900 && real.Count < levels.Length; frame++)
            {
                game.Step(1f / 60f);
                var s = GameRecord.Of(game.World);
                // Only the first game counts, and only the frame on which the number changes,
                // before play alters the level.
                if (s.GamesStarted == 1 && s.level + 5 * s.levelMult != shown)
                {
                    shown = s.level + 5 * s.levelMult;
                    if (levels.Contains(shown)) real[shown] = LevelStart.Of(game.World);
                }
            }
        }
        Assert.Equal(levels, real.Keys.Order());

        foreach (int level in levels)
        {
            // Another seed than the long game's, so equality cannot come from a shared random
            // sequence.
            using var practice = new GameSession(new GameOptions { Seed = 9, SeedGiven = true, Headless = true },
                DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() });
            practice.Step(1f / 60f);
            // startPractice is called from outside Step, so this world's state is made current by
            // hand first.
            practice.World.State!.MakeCurrent();
            practice.World.Find("menu")!.GetComponent<menu>()!.startPractice(level);
            var started = LevelStart.Of(practice.World);
            // Two empty plans would compare equal and prove nothing.
            Assert.NotEmpty(started.Waves);
            Assert.Equal(real[level], started);

            var record = GameRecord.Of(practice.World);
            Assert.Equal((3, 50f, 1, 0, 0, 0), (record.lives, record.shipDamage.Value, record.shotType, record.shieldBallsActive, record.score,
                record.myShip.GetComponent<playerCon>()!.bombsAvail));
            Assert.True(record.practice);
        }
    }
}
