/*
 * Runs the whole program in-process against one damaged file per case and checks the exit code and
 * what is left behind. A § marks the spot in otherwise well-formed text, and WithBadByte swaps it
 * for one of two kinds of damage. The switch writes the damaged file and picks the arguments and
 * expected exit code to go with it. The closing checks then tell a handled failure from a crash.
 */
using System.Text;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// One byte that is not UTF-8, or an escape that decodes to no character (half of a UTF-16 pair,
/// alone), in any text file the game reads: each file ends in its own outcome (preferences and the
/// score table set aside, data files exit 4, recordings exit 2), never in an unhandled exception.
/// </summary>
public sealed class DamagedTextTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-utf8-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The byte 0xE9 (an é in Latin-1), or the escape \ud800 with nothing after it, put in place of the marker.
    static byte[] WithBadByte(string text, bool surrogate)
    {
        if (surrogate) return Encoding.UTF8.GetBytes(text.Replace("§", "\\ud800"));
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
        int at = text.IndexOf('§', StringComparison.Ordinal);
        // Characters before the marker may take several bytes, so its character index is turned
        // into a byte offset. In {"h§":1} both are 3: the two bytes of § go and 0xE9 takes their
        // place. In UTF-8 that byte opens a three-byte sequence, which the quote after it cannot
        // continue.
        int byteAt = Encoding.UTF8.GetByteCount(text[..at]);
        bytes.RemoveRange(byteAt, Encoding.UTF8.GetByteCount("§"));
        bytes.Insert(byteAt, 0xE9);
        return bytes.ToArray();
    }

    const string Header = "{\"seed\":7,\"version\":1,\"game\":\"NovaPatrol\",\"desktop\":1,\"accel\":0,\"dpi\":96,\"sw\":480,\"sh\":686}";

    /// <summary>
    /// Pairs eight places with both kinds of damage, giving 16 cases.
    /// </summary>
    public static TheoryData<string, bool> Places()
    {
        var cases = new TheoryData<string, bool>();
        foreach (bool surrogate in (ReadOnlySpan<bool>)[false, true])
            foreach (string where in (ReadOnlySpan<string>)["prefs", "scores", "config.json", "scene.json", "templates.json", "recording key", "recording header", "verified recording"])
                cases.Add(where, surrogate);
        return cases;
    }

    [Theory, MemberData(nameof(Places))]
    public void Text_that_is_no_text_ends_in_the_file_s_own_outcome(string where, bool surrogate)
    {
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        // The damage goes into copies, so the assets beside the test binaries stay intact for
        // other tests.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json"))
            File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        string prefs = Path.Combine(dir, "prefs.json");
        List<string> args = ["--headless", "--frames", "10", "--assets", assets, "--prefs", prefs];
        // Holds for the data files in the default branch; the other branches replace it.
        int expected = ExitCodes.BadAssets;
        switch (where)
        {
            case "prefs":
                File.WriteAllBytes(prefs, WithBadByte("{\"h§\":1}", surrogate));
                expected = ExitCodes.Done;
                break;
            case "scores":
                // No argument names the score table; it lies in the same folder as the file given
                // to --prefs.
                File.WriteAllBytes(Path.Combine(dir, "scores.json"), WithBadByte("{\"scores\": [{\"initials\": \"A§B\", \"score\": 5, \"level\": 1, \"date\": \"2026-01-01\"}]}", surrogate));
                expected = ExitCodes.Done;
                break;
            case "recording key" or "recording header" or "verified recording":
                string recording = Path.Combine(dir, "run.replay");
                // The header case breaks a property name in the first line, the other two a key in
                // the frame line after it. "verified recording" has the same bytes as "recording
                // key" and differs only in its command line.
                File.WriteAllBytes(recording, where != "recording header"
                    ? WithBadByte(Header + "\n{\"f\":0,\"dt\":0.016666668,\"k§\":0}\n", surrogate)
                    : WithBadByte(Header.Replace("\"game\"", "\"ga§me\"") + "\n{\"f\":0,\"dt\":0.016666668,\"k\":0}\n", surrogate));
                args = [where == "verified recording" ? "--verify-replay" : "--replay", recording, "--prefs", prefs];
                if (where != "verified recording") args.Insert(0, "--headless");
                expected = ExitCodes.BadCommandLine;
                break;
            default:
                string path = Path.Combine(assets, where);
                string text = File.ReadAllText(path);
                // Searching from the first colon skips the first property name, so the marker
                // lands just inside the next string: {"a": "b"} becomes {"a": "§b"}.
                int quote = text.IndexOf("\"", text.IndexOf(':'), StringComparison.Ordinal);
                File.WriteAllBytes(path, WithBadByte(text[..(quote + 1)] + "§" + text[(quote + 1)..], surrogate));
                break;
        }

        var stderr = new StringWriter();
        int code = GameProgram.Run(args.ToArray(), new StringWriter(), stderr);
        string err = stderr.ToString();
        Assert.True(code == expected, $"exit {code}, not {expected}: {err}");
        // Lines of a .NET stack trace begin this way, so finding one means an exception was
        // printed raw.
        Assert.DoesNotContain("   at ", err);
        // A run that set a file aside still exits as done, so the .bad file is the evidence; the
        // other cases must name the kind of damage in their message.
        if (where is "prefs" or "scores") Assert.True(File.Exists((where == "prefs" ? prefs : Path.Combine(dir, "scores.json")) + ".bad"), err);
        else Assert.Contains(surrogate ? "no character" : "UTF-8", err);
    }
}
