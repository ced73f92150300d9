using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

public sealed class NativeTuningTests
{
    /// <summary>Fewer rasteriser threads only where the screen is known to be small, and never more than the processors.</summary>
    [Theory]
    [InlineData(0, 15, 4)]                   // screen not known: as many as any screen needs
    [InlineData(720 * 1080, 15, 2)]
    [InlineData(1366 * 800, 15, 2)]
    [InlineData(1920 * 1080, 15, 4)]
    [InlineData(3840 * 1080, 15, 4)]         // two monitors side by side are one X screen
    [InlineData(720 * 1080, 1, 1)]
    [InlineData(1920 * 1080, 3, 3)]
    public void Software_gl_gets_threads_by_the_screens_size(long screenPixels, int processors, int threads) =>
        Assert.Equal(threads, NativeTuning.GlThreads(screenPixels, processors));
}
