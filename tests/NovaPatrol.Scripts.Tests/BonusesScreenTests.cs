/*
 * Drives the real scene through a menu driver and holds the bonuses page against the pickup table
 * and the guide's rows. The constructor gives each test its own world, run for half a second onto
 * the title, and ShownPictures reads the visible images from that world anew at each call. One
 * test enters from the title and the other from a paused game; both leave with Escape.
 */
using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The bonuses page: reached from the title and the pause screen, true to the bonuses it shows, and the keys as bound.</summary>
public sealed class BonusesScreenTests
{
    readonly World world;
    readonly MenuDriver d;

    public BonusesScreenTests()
    {
        world = Load();
        d = new MenuDriver(world);
        Run(world, 0.5);
    }

    /// <summary>
    /// Counts only direct children of bonusesScreen, so a picture nested deeper would be missed and
    /// the count checks would fail.
    /// </summary>
    List<UiImage> ShownPictures()
    {
        var list = new List<UiImage>();
        foreach (var go in world.Objects)
            if (go.Ui is UiImage { IsShown: true } i && go.Parent?.Name == "bonusesScreen") list.Add(i);
        return list;
    }

    [Fact]
    public void Every_bonus_the_ship_collects_is_shown_in_its_own_picture_with_its_weapon_by_number_and_name()
    {
        d.Click(d.Entry("bonuses"));
        var pictures = ShownPictures().Select(p => p.Sprite).ToList();
        foreach (var row in PickupTable.Rows)
        {
            // The suffix is cut by length, so "g1(Clone)" gives "g1", which names both the
            // template and the guide's row.
            string template = row.CloneName[..^"(Clone)".Length];
            // The page draws what falls: the template's own sprite.
            Assert.Contains(world.GetTemplate(template).Def.Sprite!.Sprite, pictures);
            if (row.Effect is PickupEffect.Weapon or PickupEffect.WeaponG2 or PickupEffect.WeaponG4)
            {
                var guide = BonusGuide.Rows.Single(g => g.Sprite == template);
                Assert.Contains(row.Weapon + ": " + BonusGuide.WeaponNames[row.Weapon], guide.Name);
            }
        }
        // The lookups above would pass with extra pictures on the page; the equal count rules
        // those out.
        Assert.Equal(PickupTable.Rows.Length, pictures.Count);
        d.Press(Key.Escape);
        Assert.Empty(ShownPictures());
        Assert.Same(d.Entry("bonuses"), d.Focused);
    }

    [Fact]
    public void From_the_pause_screen_it_opens_over_the_game_whose_keys_wait_and_it_shows_the_keys_as_bound()
    {
        // Rebound before the page opens, so the bomb line must come from the current bindings: N
        // stands where B was.
        world.Input.Bindings.Rebind(InputAction.Bomb, 0, Key.N);
        d.Press(Key.Enter);
        d.Press(Key.P);
        d.Click((UiText)world.Find("pauseBonuses")!.Ui!);
        Assert.Equal(PickupTable.Rows.Length, ShownPictures().Count);
        Assert.True(d.IsShown("Bomb: N/X/Y or right click, while the bomb icon shows"));
        Assert.True(d.IsShown("Move: Up/W/D-up, Down/S/D-down, Left/A/D-left, Right/D/D-right"));
        d.Press(Key.P);
        Assert.Equal(0, world.Time.TimeScale);   // the page is up: P waits
        d.Press(Key.Escape);
        Assert.Empty(ShownPictures());
        d.Press(Key.P);
        Assert.Equal(1, world.Time.TimeScale);
    }
}
