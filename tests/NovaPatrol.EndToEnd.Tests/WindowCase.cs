using System.Text.Json.Nodes;
using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>What the window tests share: a returning player's folder as the game's home, and the game started in a small window.</summary>
public abstract class WindowCase : IDisposable
{
    protected readonly XSession x;
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-window-" + Guid.NewGuid().ToString("N"));

    protected WindowCase(WindowTests.Server server)
    {
        Directory.CreateDirectory(dir);
        // A returning player: the privacy notice was answered, so the title shows bare.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"consentAnswered\": 1, \"music\": 1}");
        x = server.X;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected XSession.Game Start(params string[] args) =>
        x.Start(dir, [.. args, "--windowed", "--size", "480x686", "--mute", "--prefs", Path.Combine(dir, "prefs.json"), "--report", "-"]);

    protected static JsonObject Report(string output) => JsonNode.Parse(output)!.AsObject();

    /// <summary>Waits for a game started with <c>--screenshot DIR/NAME.png</c> to end well, and reads its picture.</summary>
    protected Engine.ImageData Saved(XSession.Game game, string name)
    {
        using (game)
        {
            var (code, _, err) = game.End();
            Assert.True(code == 0, err);
        }
        return RaylibImageFile.Read(Path.Combine(dir, name + ".png"))!;
    }

    /// <summary>How many pixels of two frames of one size differ in colour, and by how much at most (of 255).</summary>
    protected static (int Differing, int Worst) Compare(Engine.ImageData expected, Engine.ImageData actual)
    {
        Assert.Equal(expected.Width, actual.Width);
        Assert.Equal(expected.Height, actual.Height);
        int differing = 0, worst = 0;
        for (int i = 0; i < expected.Rgba.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(expected.Rgba[i + c] - actual.Rgba[i + c]));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        return (differing, worst);
    }

    protected static (int, int) PngSize(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(b, 0, 4));
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }
}
