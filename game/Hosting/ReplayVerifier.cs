using System.Globalization;
using System.Text;
using System.Text.Json;

namespace NovaPatrol.Game;

/// <summary>
/// --verify-replay: plays a recording headless as fast as the machine can and compares the game
/// with every checkpoint the recording holds and, at its end, with the run's final figures. Stops at
/// the first that differs, with one line naming the game time and the fields.
/// </summary>
public static class ReplayVerifier
{
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var session = new GameSession(options, DeviceProfile.Headless(options.Touch));
        var replay = session.Replay!;
        var file = replay.File;
        while (!session.Finished)
        {
            session.Step(HeadlessHost.FrameDelta);
            if (replay.Mismatch is var (recorded, fields))
            {
                session.Stop();
                stderr.WriteLine($"replay does not verify at {Checkpoint.Clock(recorded.Time)} of game time (frame {recorded.Frame}): {fields}");
                WriteReport(options, session, stdout);
                return ExitCodes.ReplayMismatch;
            }
        }
        session.Stop();
        WriteReport(options, session, stdout);
        string span = $"{Checkpoint.Clock(session.World.Time.UnscaledTime)} of game time, {session.Frames} frames";
        bool whole = session.Frames == file.Frames;
        if (whole && file.EndReport is JsonElement end && EndDifferences(end, RunReport.GameFields(session)) is string differ)
        {
            stderr.WriteLine($"replay does not verify at its end, {Checkpoint.Clock(session.World.Time.UnscaledTime)} of game time (frame {session.Frames - 1}): {differ}");
            return ExitCodes.ReplayMismatch;
        }
        if (replay.Checked == 0 && file.EndReport == null)
        {
            // Nothing was verified: a script that asked must not read it as a pass.
            stderr.WriteLine(file.Frames == 0
                ? $"replay verifies nothing: {file.Path} holds no frame after its header (cut short at its start)"
                : $"replay verifies nothing: {file.Path} holds no checkpoints (an older or cut recording): it played through ({span}), but there was nothing to compare");
            return ExitCodes.NothingVerified;
        }
        string ending = whole && file.EndReport != null ? " and the final figures" : "";
        stdout.WriteLine($"replay verifies: {replay.Checked} checkpoints{ending} match ({span})");
        return ExitCodes.Done;
    }

    static void WriteReport(GameOptions options, GameSession session, TextWriter stdout)
    {
        if (options.ReportPath != null) RunReport.Write(options.ReportPath, RunReport.Build(session), stdout);
    }

    /// <summary>The recorded final figures that the replay's own differ from, or null when all agree.</summary>
    public static string? EndDifferences(JsonElement recorded, string nowJson)
    {
        using var now = JsonDocument.Parse(nowJson);
        var sb = new StringBuilder();
        foreach (var field in recorded.EnumerateObject())
        {
            string then = field.Value.GetRawText();
            string mine = now.RootElement.TryGetProperty(field.Name, out var v) ? v.GetRawText() : "missing";
            if (then == mine) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{field.Name} {mine} (recorded {then})");
        }
        return sb.Length > 0 ? sb.ToString() : null;
    }
}
