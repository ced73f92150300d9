using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// How many copies of each kind of spawned object are built at load, before play: about as many as
/// are alive at once in the busy waves, so play recycles them rather than building new ones (which
/// allocates while the first waves come). A kind is known by its contact layer, or by name for the
/// hit effects, which have none. Costs about half a megabyte.
/// </summary>
static class PoolSizes
{
    static int For(ObjectDef def) => def.Layer switch
    {
        "alienShot" => 24,
        "alien" => 10,
        "playerShot" => 16,
        _ => def.Name is "hitpart" or "smallHitpart" or "bulOnBulpart" ? 16 : 0,
    };

    public static void Fill(World world)
    {
        foreach (var template in world.Templates.Values)
        {
            int count = For(template.Def);
            if (count > 0) world.FillPool(template, count);
        }
    }
}
