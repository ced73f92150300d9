/*
 * Loads the game's own scene through FlowWorld instead of a hand-built fixture, and looks for
 * missing names as null fields or as entries in the world's MemoryErrorLog. One test inspects the
 * freshly loaded ship; the other starts a game and works through the weapon and pickup tables, so
 * rows added there are covered too.
 */
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The ship as the real scene and templates build it: the names the ship's code uses must all be there.</summary>
public class PlayerSceneTests
{
    [Fact]
    public void The_scene_gives_the_ship_its_sounds_engines_and_shield_balls()
    {
        var world = FlowWorld.Load();
        var ship = world.Find("myShip")!.GetComponent<playerCon>()!;
        Assert.NotNull(ship.engines);
        // Reflection takes in every public AudioClip field, so a new sound is checked without
        // touching this test, and the field's name appears in the failure.
        foreach (var f in typeof(playerCon).GetFields())
            if (f.FieldType == typeof(AudioClip)) Assert.True(f.GetValue(ship) != null, f.Name);
        Assert.All(ship.shields, b => Assert.NotNull(b.GetComponent<shielddBall>()));
        Assert.Equal(1, playerCon.shotType);
        Assert.Empty(((MemoryErrorLog)world.Log).Errors);
    }

    [Fact]
    public void Every_weapon_and_every_pickup_works_with_the_real_templates()
    {
        var world = FlowWorld.Load();
        FlowWorld.Menu(world).startGame();
        var ship = world.Find("myShip")!.GetComponent<playerCon>()!;
        for (int w = 1; w <= WeaponTable.Count; w++)
        {
            playerCon.shotType = w;
            ship.changeFire();
            int before = world.SpawnCount;
            // The first volley comes 0.1 s after changeFire, so 0.15 s is enough for one.
            FlowWorld.Run(world, 0.15);
            Assert.True(world.SpawnCount > before, $"weapon {w} fired nothing");
        }
        foreach (var row in PickupTable.Rows)
        {
            // Cutting at the bracket turns a clone's name back into its template's, as "s1(Clone)"
            // gives "s1".
            string template = row.CloneName[..row.CloneName.IndexOf('(')];
            var bonus = world.Instantiate(template, ship.GameObject.Position, 0);
            Assert.Equal("bonus", bonus.Tag);
            ship.handleContact(bonus);
            Assert.True(bonus.IsDestroyed, row.CloneName);
        }
        ship.fireBomb();
        // A bomb's fuse lasts one second, so its blast also runs before the log is read.
        FlowWorld.Run(world, 1.5);
        Assert.Empty(((MemoryErrorLog)world.Log).Errors);
    }
}
