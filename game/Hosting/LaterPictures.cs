using System.Runtime;
using NovaPatrol.Desktop;

namespace NovaPatrol.Game;

/// <summary>
/// The pictures the title screen does not show, made after the first frame so they do not hold up
/// the window, in the order that keeps the window's memory low: the aliens (the first arrive after
/// about a second) and the rest at once; once they are all on the GPU, one collection that gives
/// back the garbage of making them; only then the full-window house ad, which shows after a game
/// over at the earliest and whose making alone needs about 15 MB for a moment; and a collection
/// after it too.
/// </summary>
sealed class LaterPictures
{
    enum Stage { BeforeFirstFrame, Playing, HouseAd, Done }

    static IReadOnlyList<string[]> Groups => GameImageSource.PlayGroups;
    Stage stage;

    /// <summary>Called after each frame is shown.</summary>
    public void AfterFrame(DesktopBackend window)
    {
        switch (stage)
        {
            case Stage.BeforeFirstFrame:
                // Each group its own atlas page, so the aliens' page need not wait for the rest.
                for (int i = 0; i < Groups.Count - 1; i++) window.Prepare(Groups[i], background: true, drawnSmall: GameImageSource.PlayGroupDrawnSmall[i]);
                stage = Stage.Playing;
                break;
            case Stage.Playing when window.PicturesSettled:
                GiveBackGarbage();
                window.Prepare(Groups[^1], background: true);
                stage = Stage.HouseAd;
                break;
            case Stage.HouseAd when window.PicturesSettled:
                GiveBackGarbage();
                stage = Stage.Done;
                break;
        }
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
