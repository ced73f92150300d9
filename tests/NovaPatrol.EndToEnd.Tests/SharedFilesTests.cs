using System.Text.Json;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Two games at once on the player's files: neither loses what the other stored.</summary>
// Its games are headless processes of their own on files it names: it runs beside the rest.
[Collection(nameof(SharedFilesTests))]
public sealed class SharedFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-shared-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // Each of these pilots loses two games in twenty minutes, so each run writes the table twice.
    static readonly string[] Seeds = ["2", "4"];

    static string[] Pilot(string seed, string prefs) => ["--headless", "--autoplay", "--seconds", "1200", "--seed", seed, "--prefs", prefs];

    static (List<string> Rows, int High) Stored(string prefs)
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.ChangeExtension(prefs, ".scores.json")));
        var rows = table.RootElement.GetProperty("scores").EnumerateArray()
            .Select(r => $"{r.GetProperty("initials").GetString()} {r.GetProperty("score").GetInt32()} {r.GetProperty("level").GetInt32()} {r.GetProperty("date").GetString()}")
            .ToList();
        using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
        return (rows, stored.RootElement.GetProperty("high").GetInt32());
    }

    [Fact]
    public async Task Two_games_on_one_preferences_file_keep_every_row_and_the_higher_high_score()
    {
        string shared = Path.Combine(dir, "shared.json");
        // Each pilot alone, on a file of its own, and both together on one: all four at once.
        var runs = Seeds.Select(s => GameProcess.Start(Pilot(s, Path.Combine(dir, $"alone{s}.json"))))
            .Concat(Seeds.Select(s => GameProcess.Start(Pilot(s, shared)))).ToList();
        foreach (var run in runs)
        {
            var (code, err) = await run.Ended(TimeSpan.FromSeconds(120));
            Assert.True(code == 0, err);
            run.Dispose();
        }

        var alone = Seeds.Select(s => Stored(Path.Combine(dir, $"alone{s}.json"))).ToList();
        var together = Stored(shared);
        Assert.All(alone, a => Assert.Equal(2, a.Rows.Count));
        Assert.Equal(alone.SelectMany(a => a.Rows).Order(), together.Rows.Order());
        Assert.Equal(alone.Max(a => a.High), together.High);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
