namespace NovaPatrol.Engine;

/// <summary>
/// Effects taken over from a world that has ended, so they fade out as they would have there: a
/// host that replaces its world (a window beginning a new one for each game) draws these with the
/// new one. An effect is an object that only animates where it is and is already due to go: its
/// tree has particles and no components, body, collider or UI, and a delayed destroy is pending.
/// Each frame they age by the new world's game time (a paused game holds them), their particles
/// move as in their own world, and each is dropped on the frame its world would have destroyed it.
/// Nothing here touches the new world, so it plays, records and verifies exactly as without them.
/// </summary>
public sealed class FadingEffects
{
    struct Fading
    {
        public GameObject Root;
        public double Due;
    }

    Fading[] fading = new Fading[16];
    int count;
    // The ended worlds' game time, run on by the frames since: the destroys fall due on it.
    double clock;

    /// <summary>The effects still fading (roots; their children are drawn with them).</summary>
    public int Count => count;
    public GameObject this[int i] => (uint)i < (uint)count ? fading[i].Root : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Takes over the effects of <paramref name="world"/>, which ends now, besides any still fading from before.</summary>
    public void TakeFrom(World world)
    {
        double now = world.Time.Time;
        // Those already fading keep the time they have left.
        for (int i = 0; i < count; i++) fading[i].Due += now - clock;
        clock = now;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Parent != null || !go.ActiveInHierarchy || !IsEffect(go, out bool particles) || !particles) continue;
            if (!world.TryDestroyDue(go, out double due)) continue;
            if (count == fading.Length) Array.Resize(ref fading, count * 2);
            fading[count++] = new Fading { Root = go, Due = due };
        }
    }

    /// <summary>One frame of <paramref name="delta"/> seconds of game time: what falls due goes, the rest animates.</summary>
    public void Advance(float delta)
    {
        if (count == 0) return;
        clock += delta;
        int keep = 0;
        for (int i = 0; i < count; i++)
        {
            // As the world's frame does: due destroys before the particles move.
            if (fading[i].Due <= clock) continue;
            Animate(fading[i].Root, delta);
            fading[keep++] = fading[i];
        }
        for (int i = keep; i < count; i++) fading[i] = default;
        count = keep;
    }

    public void Clear()
    {
        Array.Clear(fading, 0, count);
        count = 0;
    }

    static void Animate(GameObject go, float delta)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Particles != null)
        {
            var at = go.Position;
            go.Particles.Simulate(delta, new(at.X, at.Y), go.Rotation);
        }
        var children = go.children;
        for (int i = 0; i < children.Count; i++) Animate(children[i], delta);
    }

    static bool IsEffect(GameObject go, out bool particles)
    {
        particles = go.Particles != null;
        if (go.components.Count > 0 || go.Body != null || go.Collider != null || go.Ui != null) return false;
        for (int i = 0; i < go.children.Count; i++)
        {
            if (!IsEffect(go.children[i], out bool under)) return false;
            particles |= under;
        }
        return true;
    }
}
