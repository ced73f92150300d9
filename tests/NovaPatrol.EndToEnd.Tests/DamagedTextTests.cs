/*
 * Damages one text file per theory case, runs the game in-process on it and checks the exit code
 * and error text. The where argument selects the file to damage and the exit code to expect;
 * WithBadByte then swaps a § marker for the raw byte before GameProgram.Run is called. The assets
 * are copied first, so the damage stays under dir, which Dispose deletes after each case.
 */
using System.Text;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// One byte that is not UTF-8 in any text file the game reads: each file ends in its own outcome
/// (preferences set aside, data files exit 4, recordings exit 2), never in an unhandled exception.
/// </summary>
public sealed class DamagedTextTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-utf8-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The byte 0xE9 (an é in Latin-1) put in place of the marker.
    static byte[] WithBadByte(string text)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
        // The char index becomes a byte index, since the two differ once non-ASCII text comes
        // before the marker. In {"h§":1} both are 3; the marker's two bytes go and one byte takes
        // their place. Text without a marker makes the slice throw.
        int at = text.IndexOf('§', StringComparison.Ordinal);
        int byteAt = Encoding.UTF8.GetByteCount(text[..at]);
        bytes.RemoveRange(byteAt, Encoding.UTF8.GetByteCount("§"));
        bytes.Insert(byteAt, 0xE9);
        return bytes.ToArray();
    }

    const string Header = "{\"seed\":7,\"version\":1,\"game\":\"NovaPatrol\",\"desktop\":1,\"accel\":0,\"dpi\":96,\"sw\":480,\"sh\":686}";

    [Theory]
    [InlineData("prefs")]
    [InlineData("config.json")]
    [InlineData("scene.json")]
    [InlineData("templates.json")]
    [InlineData("recording key")]
    [InlineData("recording header")]
    public void A_byte_that_is_not_utf8_ends_in_the_file_s_own_outcome(string where)
    {
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json"))
            File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        string prefs = Path.Combine(dir, "prefs.json");
        List<string> args = ["--headless", "--frames", "10", "--assets", assets, "--prefs", prefs];
        int expected = ExitCodes.BadAssets;
        switch (where)
        {
            case "prefs":
                File.WriteAllBytes(prefs, WithBadByte("{\"h§\":1}"));
                expected = ExitCodes.Done;
                break;
            case "recording key" or "recording header":
                string recording = Path.Combine(dir, "run.replay");
                File.WriteAllBytes(recording, where == "recording key"
                    ? WithBadByte(Header + "\n{\"f\":0,\"dt\":0.016666668,\"k§\":0}\n")
                    : WithBadByte(Header.Replace("\"game\"", "\"ga§me\"") + "\n{\"f\":0,\"dt\":0.016666668,\"k\":0}\n"));
                // The list is replaced, not extended, so a replay runs without the copied assets
                // or a frame limit.
                args = ["--headless", "--replay", recording, "--prefs", prefs];
                expected = ExitCodes.BadCommandLine;
                break;
            default:
                string path = Path.Combine(assets, where);
                string text = File.ReadAllText(path);
                // The first quote after the first colon opens a string, and the marker goes right
                // behind it: in {"a": "b"} the quote is at 6 and the marker lands at 7.
                int quote = text.IndexOf("\"", text.IndexOf(':'), StringComparison.Ordinal);
                File.WriteAllBytes(path, WithBadByte(text[..(quote + 1)] + "§" + text[(quote + 1)..]));
                break;
        }

        var stderr = new StringWriter();
        int code = GameProgram.Run(args.ToArray(), new StringWriter(), stderr);
        string err = stderr.ToString();
        Assert.True(code == expected, $"exit {code}, not {expected}: {err}");
        // Stack trace lines begin with this text, so finding it means an exception was dumped.
        Assert.DoesNotContain("   at ", err);
        if (where == "prefs") Assert.True(File.Exists(prefs + ".bad"));
        else Assert.Contains("UTF-8", err);
    }
}
