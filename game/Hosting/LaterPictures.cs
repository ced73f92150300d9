using System.Runtime;
using NovaPatrol.Desktop;

namespace NovaPatrol.Game;

/// <summary>
/// The pictures the title screen does not show, made after the first frame so they do not hold up
/// the window, one group at a time in the order that keeps the window's memory low: the aliens
/// (the first arrive after about a second), then the rest, then the full-window house ad, which
/// shows after a game over at the earliest and whose making alone needs about 15 MB for a moment.
/// Once a group is on the GPU, one collection gives back the garbage of making it before the next
/// is begun: made side by side, the groups' garbage and pictures set the process's peak memory.
/// </summary>
sealed class LaterPictures
{
    static IReadOnlyList<string[]> Groups => GameImageSource.PlayGroups;
    // The next group to make; Groups.Count + 1 once the last one's garbage is given back.
    int next;

    /// <summary>Called after each frame is shown.</summary>
    public void AfterFrame(DesktopBackend window)
    {
        if (next > Groups.Count || (next > 0 && !window.PicturesSettled)) return;
        if (next > 0) GiveBackGarbage();
        if (next < Groups.Count) window.Prepare(Groups[next], background: true, drawnSmall: GameImageSource.PlayGroupDrawnSmall[next]);
        next++;
    }

    /// <summary>
    /// The game makes next to no garbage while it plays, so what making the pictures left would
    /// otherwise stay in the process for the whole run. A few milliseconds, on the title screen.
    /// </summary>
    static void GiveBackGarbage()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
