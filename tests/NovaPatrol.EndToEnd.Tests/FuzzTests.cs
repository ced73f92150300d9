/*
 * Feeds damaged copies of the game's input files to the code that reads them and accepts only the
 * outcomes defined for each kind. The one test makes or loads a valid original, has a mutation
 * helper change a copy, and passes the reading of it to Case, which applies the time limit,
 * tallies the outcome and checks the heap. Recordings and asset files go through GameProgram.Run
 * inside the test process, while preferences, WAV and PNG go straight to their readers. The
 * mutants share one seeded Random, so an added, removed or reordered draw changes the mutants
 * after it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using NovaPatrol.Assets;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;
using Xunit.Abstractions;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// A seeded fuzz run over every kind of file the game reads: a real recording, a preferences file,
/// the configuration, the scene, the templates, a WAV and a PNG. Each mutant must end in its defined
/// outcome (runs, set aside with a warning, or refused naming the file) with no unhandled exception,
/// within a time limit per case, and without the managed heap running away.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Failure messages give this with the case number. To get the same mutant again, run the cases
    /// before it too, since their draws come first.
    /// </summary>
    const int Seed = 20261224;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(15);
    /// <summary>
    /// 1,073,741,824 bytes, which the failure message would show as 1024 MB after its shift by 20.
    /// </summary>
    const long HeapLimit = 1L << 30;

    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-fuzz-").FullName;
    /// <summary>
    /// Random is not thread-safe, so mutants are made before Case starts its task, never inside the
    /// task.
    /// </summary>
    readonly Random random = new(Seed);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string InDir(string name) => Path.Combine(dir, name);

    // ---- mutations ----

    static readonly string[] Hostile = ["1e30", "-1e30", "0", "-1", "0.5", "2147483648", "9e18", "\"\"", "\"x\"", "true", "null", "[]", "{}", "[1,2]", "\"\\u00e9\""];

    /// <summary>
    /// Makes one to four edits on a copy, so the caller can reuse its original. The loop stops once
    /// nothing is left, because an edit needs a byte to work on; the result may therefore be empty.
    /// </summary>
    byte[] MutateBytes(byte[] data)
    {
        var b = new List<byte>(data);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = random.Next(b.Count);
            switch (random.Next(6))
            {
                // Flips one bit: 0x41 with bit 5 becomes 0x61.
                case 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: b.Insert(at, (byte)random.Next(256)); break;
                // The minimum keeps the range inside the list: at 98 of 100 bytes, at most 2 are
                // removed.
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16))); break;
                case 3: b.RemoveRange(at, b.Count - at); break;   // cut short
                case 4: b.InsertRange(at, [0xE9, 0xFF, 0xC3]); break;   // not UTF-8
                default:
                    // Repeats 1 to 64 bytes at a random place. GetRange copies them first, so the
                    // list is not inserted into itself while it shifts.
                    int len = Math.Min(b.Count - at, 1 + random.Next(64));
                    b.InsertRange(random.Next(b.Count), b.GetRange(at, len));
                    break;
            }
        }
        return b.ToArray();
    }

    // Escapes that are valid JSON but decode to no text: half of a UTF-16 pair alone, or the halves apart.
    static readonly string[] NoText = ["\\ud800", "\\udfff", "\\ud83d\\u0041", "\\udc00\\ud800", "\\ud83d"];

    /// <summary>One of <see cref="NoText"/> at the start of a key or a text of compact JSON.</summary>
    byte[] WithNoText(byte[] json)
    {
        // Holds the index just inside each opening quote: {"a":"b"} gives 2 and 6. The search
        // relies on compact JSON, as a blank between the colon and the quote would hide a text.
        var starts = new List<int>();
        for (int i = 1; i < json.Length; i++)
            if (json[i] == '"' && json[i - 1] is (byte)'{' or (byte)'[' or (byte)',' or (byte)':') starts.Add(i + 1);
        // JSON without a text, such as [1,2], has no place for the escape and comes back
        // unchanged.
        if (starts.Count == 0) return json;
        var b = new List<byte>(json);
        // Goes in as raw bytes, because a text set through JsonNode would have its backslash
        // escaped and arrive as ordinary characters.
        b.InsertRange(starts[random.Next(starts.Count)], Encoding.UTF8.GetBytes(NoText[random.Next(NoText.Length)]));
        return b.ToArray();
    }

    /// <summary>A change that keeps the file valid JSON: a value swapped for a hostile one, an entry dropped or renamed, a key or text that is no text.</summary>
    byte[] MutateJson(byte[] data)
    {
        // Comments and trailing commas are accepted here but not written back, so these mutants
        // lack them.
        var root = JsonNode.Parse(data, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Collect leaves out the root, so the target has a parent. The root must hold at least one
        // value that is not null, or there is nothing to pick.
        var target = nodes[random.Next(nodes.Count)];
        var parent = target.Parent;
        // Dropping and renaming need an object as parent. For an array's element, draws 0 and 1
        // fall through to the default, so it is replaced on three draws of four.
        switch (random.Next(4))
        {
            case 3:
                return WithNoText(Encoding.UTF8.GetBytes(root.ToJsonString()));
            case 0 when parent is JsonObject o:
                o.Remove(target.GetPropertyName());
                break;
            case 1 when parent is JsonObject o:
                string name = target.GetPropertyName();
                // A node can have only one parent, so it must be detached before it is added under
                // the new name; the name is read first because it comes from the parent.
                o.Remove(name);
                o[name + "x"] = target;
                break;
            default:
                // Parsed anew each time, so the node has no parent yet. The text null parses to a
                // C# null, which is stored as a JSON null.
                var hostile = JsonNode.Parse(Hostile[random.Next(Hostile.Length)]);
                if (parent is JsonObject po) po[target.GetPropertyName()] = hostile;
                else if (parent is JsonArray pa) pa[target.GetElementIndex()] = hostile;
                break;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Walks the tree depth first. JSON nulls appear as C# nulls and are skipped, so {"a":[1,null]}
    /// yields the array and the 1.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        if (node.Parent != null) into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v != null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v != null) Collect(v, into); }
    }

    // Mostly changes that keep the JSON valid: those reach past the parser into the checks behind it.
    byte[] Mutate(byte[] data, bool json) => json && random.Next(4) > 0 ? MutateJson(data) : MutateBytes(data);

    /// <summary>A recording in the plain JSON lines of the first format, one line of it changed.</summary>
    byte[] MutatePlainRecording(string[] lines)
    {
        var copy = (string[])lines.Clone();
        int at = random.Next(copy.Length);
        // Only this line changes, so the others stay well formed. Bytes that are not UTF-8 become
        // replacement characters in the conversion back to a string.
        copy[at] = Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(copy[at]), json: true));
        return Encoding.UTF8.GetBytes(string.Join("\n", copy) + "\n");
    }

    // ---- cases ----

    sealed record Outcome(string Kind, string Detail);

    /// <summary>
    /// This and the two tallies below are changed only in Case, and the test awaits each case
    /// before the next, so they need no lock.
    /// </summary>
    int cases;
    long heapPeak;
    readonly Dictionary<string, int> outcomes = new(StringComparer.Ordinal);

    async Task Case(string what, Func<Outcome> run)
    {
        cases++;
        // Runs on the thread pool so that the wait can give up on a reader that loops. The time
        // limit ends the wait, not the task itself.
        var task = Task.Run(run);
        Outcome outcome;
        // A failed assertion inside the case also surfaces here, and the last catch adds the seed
        // and case number to it.
        try { outcome = await task.WaitAsync(CaseLimit); }
        catch (TimeoutException) { throw new Xunit.Sdk.XunitException($"{what}: no end within {CaseLimit.TotalSeconds} s (seed {Seed}, case {cases})"); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException($"{what}: unhandled {e.GetType().Name} (seed {Seed}, case {cases}): {e}"); }
        // The first word of the description is the kind, so "png 7" that ends as refused counts
        // under "png refused".
        string key = $"{what.Split(' ')[0]} {outcome.Kind}";
        outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
        // No collection is forced, so the figure includes garbage not yet collected.
        heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false));
        Assert.True(GC.GetTotalMemory(false) < HeapLimit, $"{what}: the managed heap holds {GC.GetTotalMemory(false) >> 20} MB after the case");
    }

    (int Code, string Err, string Out) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameProgram.Run(args, stdout, stderr);
        string err = stderr.ToString();
        // Lines of a .NET stack trace begin this way, so an exception that was caught but dumped
        // to the error output fails the case as well.
        Assert.DoesNotContain("   at ", err);
        return (code, err, stdout.ToString());
    }

    [Fact]
    public async Task Every_mutant_of_every_input_ends_in_its_defined_outcome()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);   // the decoder's own complaints about each mutant
        var clock = Stopwatch.StartNew();
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        string assets = InDir("assets");
        Directory.CreateDirectory(assets);
        // Mutants overwrite these copies, so the shipped files stay intact as originals.
        foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));

        // A real recording of the pilot playing, and the preferences it left.
        string recording = InDir("real.replay"), prefs = InDir("prefs.json");
        Assert.Equal(0, Run("--headless", "--autoplay", "--seconds", "20", "--seed", "11", "--record", recording, "--prefs", prefs).Code);
        byte[] realRecording = File.ReadAllBytes(recording);
        // The fixed text stands in when the run left no preferences file.
        byte[] realPrefs = File.Exists(prefs) ? File.ReadAllBytes(prefs) : "{\"high\": 2000, \"music\": 1, \"consentAnswered\": 1}"u8.ToArray();

        for (int i = 0; i < 60; i++)
        {
            string path = InDir($"mutant{i}.replay");
            File.WriteAllBytes(path, MutateBytes(realRecording));
            await Case($"recording {i}", () =>
            {
                var (code, err, _) = Run("--headless", "--replay", path, "--frames", "300", "--prefs", InDir("replay-prefs.json"));
                // Either exit code will do, since an edit may leave the recording readable; a
                // refusal must then name the file.
                Assert.True(code is ExitCodes.Done or ExitCodes.BadCommandLine, $"recording {i}: exit {code}: {err}");
                if (code != 0) Assert.Contains(path, err);
                return new Outcome(code == 0 ? "runs" : "refused", err);
            });
        }

        var plain = new List<string> { "{\"seed\":7,\"version\":1,\"game\":\"NovaPatrol\",\"desktop\":1,\"accel\":0,\"dpi\":96,\"sw\":480,\"sh\":686,\"prefs\":{\"high\":1650}}" };
        // 240 frames of 1/60 s make 4 s. With whole-number division, k is 1 for frames 0 to 19 and
        // again from 60, and pd is 1 for 30 to 59 and again from 90.
        for (int f = 0; f < 240; f++) plain.Add($"{{\"f\":{f},\"dt\":0.016666668,\"k\":{(f / 20 % 3 == 0 ? 1 : 0)},\"px\":{f % 480},\"py\":300,\"pd\":{f / 30 % 2}}}");
        for (int i = 0; i < 60; i++)
        {
            string path = InDir($"plain{i}.replay");
            File.WriteAllBytes(path, MutatePlainRecording(plain.ToArray()));
            await Case($"plain-recording {i}", () =>
            {
                var (code, err, _) = Run("--headless", "--replay", path, "--prefs", InDir("replay-prefs.json"));
                Assert.True(code is ExitCodes.Done or ExitCodes.BadCommandLine, $"plain recording {i}: exit {code}: {err}");
                // Here a refusal must point to a line, as the format is read line by line.
                if (code != 0) Assert.Contains("line ", err);
                return new Outcome(code == 0 ? "runs" : "refused", err);
            });
        }

        for (int i = 0; i < 80; i++)
        {
            string path = InDir($"prefs{i}.json");
            File.WriteAllBytes(path, Mutate(realPrefs, json: true));
            await Case($"preferences {i}", () =>
            {
                var log = new MemoryErrorLog();
                var p = new JsonFilePreferences(path, log);
                // Writing after the load shows that the store still works whatever the file held;
                // it must log no error.
                p.SetInt("probe", 1);
                Assert.Empty(log.Errors);
                if (log.Warnings.Count == 0) return new Outcome("read", "");
                // A file that was not accepted gives exactly one warning and must be kept beside
                // the original with .bad added.
                Assert.Single(log.Warnings);
                Assert.True(File.Exists(path + ".bad"), $"preferences {i}: warned but nothing set aside: {log.Warnings[0]}");
                return new Outcome("set aside", log.Warnings[0]);
            });
        }

        foreach (var (file, count) in new[] { ("config.json", 40), ("scene.json", 80), ("templates.json", 80) })
        {
            byte[] original = File.ReadAllBytes(Path.Combine(shipped, file));
            for (int i = 0; i < count; i++)
            {
                File.WriteAllBytes(Path.Combine(assets, file), Mutate(original, json: true));
                await Case($"{file} {i}", () =>
                {
                    // The report goes to standard output, which Run captures, so the exception
                    // count can be read from it below.
                    var (code, err, report) = Run("--headless", "--autoplay", "--frames", "120", "--seed", "3", "--assets", assets, "--report", "-");
                    Assert.True(code is ExitCodes.Done or ExitCodes.BadAssets, $"{file} {i}: exit {code}: {err}");
                    if (code == ExitCodes.BadAssets)
                    {
                        Assert.Contains(file, err);
                        return new Outcome("refused", err);
                    }
                    int exceptions = (int)JsonNode.Parse(report)!["exceptions"]!;
                    // A mutant the loader lets through must also play its 120 frames without an
                    // exception.
                    Assert.True(exceptions == 0, $"{file} {i}: passed the loader and then threw {exceptions} times: {err}");
                    return new Outcome("runs", "");
                });
            }
            // Restores the file before the next one is mutated, so only one asset is damaged at a
            // time and a refusal must name that one.
            File.Copy(Path.Combine(shipped, file), Path.Combine(assets, file), overwrite: true);
        }

        short[] samples = new short[2000];
        // The amplitude of 12000 fits a short, whose limit is 32767; one wave takes about 126
        // samples.
        for (int s = 0; s < samples.Length; s++) samples[s] = (short)(Math.Sin(s * 0.05) * 12000);
        byte[] wav = AssetExporter.EncodeWav(22050, samples);
        for (int i = 0; i < 150; i++)
        {
            byte[] mutant = MutateBytes(wav);
            await Case($"wav {i}", () =>
            {
                // InvalidDataException is the only accepted failure; another type escapes to Case
                // and fails the test.
                try { WavFile.Parse(mutant); return new Outcome("read", ""); }
                catch (InvalidDataException e) { return new Outcome("refused", e.Message); }
            });
        }

        var sprite = ArtLibrary.Generate("myShip");
        byte[] png = AssetExporter.EncodePng(sprite.Width, sprite.Height, sprite.Rgba);
        for (int i = 0; i < 150; i++)
        {
            string path = InDir($"mutant{i}.png");
            File.WriteAllBytes(path, MutateBytes(png));
            await Case($"png {i}", () =>
            {
                // A null image is tallied as "none" and passes, like a refusal.
                try { return new Outcome(RaylibImageFile.Read(path) != null ? "read" : "none", ""); }
                catch (InvalidDataException e) { return new Outcome("refused", e.Message); }
            });
        }

        // The loops add up to 700 cases: 60 + 60 + 80 + 200 + 150 + 150.
        output.WriteLine($"fuzz: {cases} cases (seed {Seed}) in {clock.Elapsed.TotalSeconds:0.0} s, managed heap at most {heapPeak >> 20} MB");
        // Sorted by ordinal, so the tallies of two runs can be compared line by line.
        foreach (var (kind, n) in outcomes.OrderBy(o => o.Key, StringComparer.Ordinal)) output.WriteLine($"  {kind}: {n}");
    }
}
