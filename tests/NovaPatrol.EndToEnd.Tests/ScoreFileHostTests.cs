/*
 * Plays a whole game headless through GameProgram.Run and looks at the score table left on disk.
 * With a preferences path the table lies beside it, and a damaged one is put aside; without one no
 * table may be written. Each test has its own temporary folder, and the second also points
 * XDG_CONFIG_HOME into it for the length of the run.
 */
using System.Text.Json;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The high-score table's file as the executable keeps it: beside the preferences, and only for a player's runs.</summary>
public sealed class ScoreFileHostTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-scores-" + Guid.NewGuid().ToString("N"));

    public ScoreFileHostTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Adds no arguments of its own, so whether a run has a preferences path is up to the test.
    /// </summary>
    static (int Code, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameProgram.Run(args, stdout, stderr);
        return (code, stderr.ToString());
    }

    // The pilot loses its first game within ten minutes on this seed.
    static readonly string[] LosingRun = ["--headless", "--autoplay", "--seconds", "600", "--seed", "4"];

    [Fact]
    public void A_damaged_table_is_set_aside_with_one_warning_the_game_runs_and_its_row_is_kept_beside_the_preferences()
    {
        // Both names share one folder because the table's place follows from the preferences path;
        // the run is never told of it.
        string prefs = Path.Combine(dir, "prefs.json"), table = Path.Combine(dir, "scores.json");
        File.WriteAllText(table, "{\"scores\": [{\"initials\": \"??\"}]}");

        var (code, err) = Run([.. LosingRun, "--prefs", prefs]);

        Assert.True(code == 0, err);
        // The damaged text must survive unchanged under the .bad name, so that its rows are not
        // lost.
        Assert.Equal("{\"scores\": [{\"initials\": \"??\"}]}", File.ReadAllText(table + ".bad"));
        // Other lines may stand in the log; just one may match both words.
        Assert.Single(File.ReadAllLines(Path.Combine(dir, "novapatrol.log")), line => line.Contains("score table") && line.Contains("damaged"));
        using var doc = JsonDocument.Parse(File.ReadAllText(table));
        var rows = doc.RootElement.GetProperty("scores");
        // One row means that nothing of the damaged table was carried over and that the run added
        // its own score.
        Assert.Equal(1, rows.GetArrayLength());
        Assert.Equal("AAA", rows[0].GetProperty("initials").GetString());
        using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
        // The high score in the preferences and the table's row come from the same game, so they
        // must agree.
        Assert.Equal(stored.RootElement.GetProperty("high").GetInt32(), rows[0].GetProperty("score").GetInt32());
    }

    [Fact]
    public void A_headless_run_without_a_prefs_file_keeps_the_table_in_memory()
    {
        string config = Path.Combine(dir, "config");
        string? saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The variable belongs to the whole process, and the game runs inside it, so the old
        // value, null included, is put back in the finally block even if the run fails.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            var (code, err) = Run(LosingRun);
            Assert.True(code == 0, err);
            Assert.False(File.Exists(Path.Combine(config, "novapatrol", "scores.json")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }
}
