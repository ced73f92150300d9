/*
 * Turns the words of the command line into a filled GameOptions, or into an exit code with its
 * text already written. Parse drives it all: it expands response files, lets System.CommandLine
 * match words to options, copies the values across, then has Check test combinations and
 * PathChecks test paths. Each stage runs only when the one before found nothing wrong, so later
 * stages can rely on well-formed values. Syntax mistakes come out as parser errors, while ranges
 * and options that exclude each other are judged after parsing. The caller goes on only when the
 * outcome is Run.
 */
using System.CommandLine;
using System.Globalization;

namespace NovaPatrol.Game;

/// <summary>The options of the executable; parses them into <see cref="GameOptions"/> or explains what is wrong.</summary>
public static class CommandLine
{
    /// <summary>
    /// The option fields are also the keys by which Parse reads the values, so parsing and reading
    /// must use the same instance. Field initializers run before the constructor body, which is why
    /// the constructor can already list them.
    /// </summary>
    sealed class Definition
    {
        public readonly Option<bool> Windowed = new("--windowed") { Description = "Play in a window (the default)" };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Play full screen" };
        public readonly Option<string?> Size = new("--size") { Description = "Window size in pixels", HelpName = "WxH" };
        public readonly Option<bool> Mute = new("--mute") { Description = "No music or sound" };
        public readonly Option<string?> Vsync = new("--vsync") { Description = "Vsync and the 60 fps cap (default on); off to measure the window uncapped", HelpName = "on|off" };
        public readonly Option<string?> Prefs = new("--prefs") { Description = "Where preferences are stored (default: the user's config folder)", HelpName = "FILE" };
        /// <summary>
        /// NumberStyles.None allows digits only, so "-1" and "+1" are refused here, as is anything
        /// above the largest ulong. The value is nullable so that a given seed of 0 differs from no
        /// seed.
        /// </summary>
        public readonly Option<ulong?> Seed = new("--seed") { Description = "Seed of the random generator: the same seed and input give the same game", HelpName = "N", CustomParser = r => Number<ulong>(r, "--seed", "a whole number from 0 to 18446744073709551615", s => ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : (ulong?)null) };
        public readonly Option<bool> Headless = new("--headless") { Description = "No window and no sound: frames of exactly 1/60 s, as fast as the machine can" };
        /// <summary>
        /// The Float style takes "1e3" as 1000 but refuses "1,000". The finite test turns away
        /// "NaN", "Infinity" and numbers too big for a double, such as "1e999". Zero and negative
        /// numbers pass here and are refused by Check.
        /// </summary>
        public readonly Option<double?> Seconds = new("--seconds") { Description = "Stop after this much game time", HelpName = "N", CustomParser = r => Number<double>(r, "--seconds", "a number of seconds", s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : (double?)null) };
        /// <summary>
        /// A leading sign is allowed so that "-5" counts as a number and gets Check's message about
        /// positive numbers.
        /// </summary>
        public readonly Option<long?> Frames = new("--frames") { Description = "Stop after this many frames", HelpName = "N", CustomParser = r => Number<long>(r, "--frames", "a whole number of frames", s => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : (long?)null) };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "The built-in pilot plays" };
        public readonly Option<bool> God = new("--god") { Description = "The ship takes no damage" };
        public readonly Option<bool> Touch = new("--touch") { Description = "Act as a touch device with a tilt sensor: arrow keys tilt, the mouse is the finger" };
        public readonly Option<string?> Record = new("--record") { Description = "Write the input of the run to a file", HelpName = "FILE" };
        public readonly Option<string?> Replay = new("--replay") { Description = "Play back a recorded run", HelpName = "FILE" };
        public readonly Option<string?> VerifyReplay = new("--verify-replay") { Description = "Play a recording headless as fast as possible and compare its checkpoints (exit 5 on the first mismatch, 6 when it holds nothing to compare)", HelpName = "FILE" };
        public readonly Option<string?> Report = new("--report") { Description = "Write a JSON summary of the run when it ends (- for standard output)", HelpName = "FILE" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as PNG when the run ends", HelpName = "FILE" };
        public readonly Option<string?> ExportAssets = new("--export-assets") { Description = "Write the generated art and sound as PNG and WAV files, then exit", HelpName = "DIR" };
        public readonly Option<string?> Assets = new("--assets") { Description = "Use the scene data and asset files of another folder", HelpName = "DIR" };
        public readonly RootCommand Root;

        /// <summary>Whether the word is an option that takes the next word as its value.</summary>
        public bool TakesValue(string word)
        {
            // Flags are the bool options and take no word after them. The name must match exactly:
            // "--seed" gives true, but "--seed=3" gives false, as it carries its value within
            // itself.
            foreach (var o in Root.Options)
                if (o.ValueType != typeof(bool) && (o.Name == word || o.Aliases.Contains(word))) return true;
            return false;
        }

        public Definition()
        {
            // A new option needs its field and a place in this list: the parser and TakesValue
            // know only what the root holds.
            Root = new RootCommand("Nova Patrol, a portrait arcade space shooter.")
            {
                Windowed, Fullscreen, Size, Mute, Vsync, Prefs, Seed, Headless, Seconds, Frames, Autoplay, God, Touch,
                Record, Replay, VerifyReplay, Report, Screenshot, ExportAssets, Assets,
            };
        }
    }

    // Says in the player's words what a number option wants, instead of the parser's type names.
    static T? Number<T>(System.CommandLine.Parsing.ArgumentResult r, string option, string wants, Func<string, T?> parse) where T : struct
    {
        // An option without a value token becomes empty text, which fails to parse and so ends in
        // the same error.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Spaces around a number (a quoted " 5") mean nothing, for every number option alike.
        if (parse(text.Trim()) is T v) return v;
        // The error makes Parse stop before it reads any value, so the null returned here is never
        // mistaken for an option left out. The message quotes the text untrimmed, as it was typed.
        r.AddError($"{option} wants {wants}, not \"{text}\"");
        return null;
    }

    /// <summary>
    /// Exit covers success as well as failure; only the exit code tells them apart.
    /// </summary>
    public enum Outcome { Run, Exit }

    /// <summary>
    /// Parses the arguments. On <see cref="Outcome.Exit"/> the exit code is set: 0 after --help or
    /// --version (printed to <paramref name="stdout"/>), 2 for a mistake (message and usage to <paramref name="stderr"/>).
    /// </summary>
    public static Outcome Parse(string[] args, TextWriter stdout, TextWriter stderr, out GameOptions options, out int exitCode)
    {
        var d = new Definition();
        options = new GameOptions();
        exitCode = ExitCodes.Done;
        // Response files are read here, where it is known which words are an option's value.
        if (ResponseFiles.Expand(args, d.TakesValue, out string? unreadable) is not { } expanded)
        {
            stderr.WriteLine("error: " + unreadable);
            exitCode = ExitCodes.BadCommandLine;
            return Outcome.Exit;
        }
        // Expand has already dealt with response files, so the library's own expansion is switched
        // off; otherwise a value starting with @ could be taken for a file after all.
        var result = d.Root.Parse(expanded, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors must be handled before the action is looked at, because the library can also
        // supply an action for a failed parse.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) stderr.WriteLine("error: " + e.Message);
            PrintUsage(d, stderr);
            exitCode = ExitCodes.BadCommandLine;
            return Outcome.Exit;
        }
        // The root has no action of its own, so any action is --help or --version.
        if (result.Action != null)
        {
            // The exit code keeps the Done set at the top.
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return Outcome.Exit;
        }

        options.Windowed = result.GetValue(d.Windowed);
        options.Fullscreen = result.GetValue(d.Fullscreen);
        options.Mute = result.GetValue(d.Mute);
        // Left out, the option leaves the default of GameOptions and VsyncGiven untouched. The
        // match is case-sensitive, so "ON" is refused.
        switch (result.GetValue(d.Vsync))
        {
            case null: break;
            case "on": options.Vsync = options.VsyncGiven = true; break;
            case "off": options.Vsync = false; options.VsyncGiven = true; break;
            case string other: return Refuse(d, stderr, $"--vsync wants on or off, not \"{other}\"", out exitCode);
        }
        options.PrefsPath = result.GetValue(d.Prefs);
        options.Headless = result.GetValue(d.Headless);
        options.Seconds = result.GetValue(d.Seconds);
        options.Frames = result.GetValue(d.Frames);
        options.Autoplay = result.GetValue(d.Autoplay);
        options.God = result.GetValue(d.God);
        options.Touch = result.GetValue(d.Touch);
        options.RecordPath = result.GetValue(d.Record);
        options.ReplayPath = result.GetValue(d.Replay);
        options.ReportPath = result.GetValue(d.Report);
        // This must follow the copying of the headless, record and replay options: it tests two of
        // them and overwrites two. With ReplayPath set, Check accepts the headless run without a
        // frame or time limit.
        if (result.GetValue(d.VerifyReplay) is string verify)
        {
            if (options.ReplayPath != null) return Refuse(d, stderr, "--verify-replay and --replay exclude each other", out exitCode);
            if (options.RecordPath != null) return Refuse(d, stderr, "--verify-replay plays a recording and writes none: leave out --record", out exitCode);
            options.ReplayPath = verify;
            options.VerifyReplay = true;
            options.Headless = true;
        }
        options.ScreenshotPath = result.GetValue(d.Screenshot);
        options.ExportAssetsDir = result.GetValue(d.ExportAssets);
        options.AssetsDir = result.GetValue(d.Assets);
        if (result.GetValue(d.Seed) is ulong seed) { options.Seed = seed; options.SeedGiven = true; }
        else options.Seed = (ulong)Environment.TickCount64 ^ (ulong)DateTime.UtcNow.Ticks;

        // Check also stores the window size in the options, so it is more than a test.
        string? problem = Check(options, result.GetValue(d.Size));
        if (problem != null)
        {
            stderr.WriteLine("error: " + problem);
            PrintUsage(d, stderr);
            exitCode = ExitCodes.BadCommandLine;
            return Outcome.Exit;
        }
        // A path that cannot be used is one line: the usage would not help.
        if (PathChecks.Problem(options) is string path)
        {
            stderr.WriteLine("error: " + path);
            exitCode = ExitCodes.BadCommandLine;
            return Outcome.Exit;
        }
        return Outcome.Run;
    }

    /// <summary>
    /// Sets the exit code and returns the outcome together, so a refusal in Parse is a single
    /// return statement.
    /// </summary>
    static Outcome Refuse(Definition d, TextWriter stderr, string problem, out int exitCode)
    {
        stderr.WriteLine("error: " + problem);
        PrintUsage(d, stderr);
        exitCode = ExitCodes.BadCommandLine;
        return Outcome.Exit;
    }

    /// <summary>
    /// Exclusive bound: 10,000,000 s / 86,400 s a day is about 115.7 days.
    /// </summary>
    const double MaxSeconds = 1e7;

    /// <summary>
    /// Returns the first problem found, or null when the options fit together.
    /// </summary>
    static string? Check(GameOptions o, string? size)
    {
        if (size != null)
        {
            // "800X600" splits into 800 and 600. "800x", "1x2x3", "800 x 600" and numbers too big
            // for an int all fail one of the tests below, which stop at the first failure, so the
            // second part is read only when there are exactly two.
            var parts = size.ToLowerInvariant().Split('x');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                || w < 64 || h < 64 || w > 16384 || h > 16384)
                return $"--size wants WIDTHxHEIGHT in pixels (64 to 16384), not \"{size}\"";
            o.Width = w;
            o.Height = h;
        }
        if (o.Windowed && o.Fullscreen) return "--windowed and --fullscreen exclude each other";
        // Both window modes at once were refused above, so at most one of them is set here; the
        // size is named only when neither is.
        if (o.Headless && (o.Windowed || o.Fullscreen || size != null))
            return $"--headless opens no window, so {(o.Fullscreen ? "--fullscreen" : o.Windowed ? "--windowed" : "--size")} has no meaning";
        // Written as a negated range so that NaN, for which every comparison is false, would be
        // refused too.
        if (o.Seconds is double s && !(s > 0 && s < MaxSeconds))
            return string.Create(CultureInfo.InvariantCulture, $"--seconds must be more than 0 and less than {MaxSeconds:0} (about 115 days of game time), not {s:G}");
        if (o.Frames is long f && f <= 0) return "--frames must be a positive whole number";
        if (o.Headless && o.FrameLimit == null && o.ReplayPath == null)
            return "--headless needs --frames, --seconds or --replay to know when to stop";
        return null;
    }

    /// <summary>
    /// Runs the root's own --help, so the usage after a mistake stays the same text as the help and
    /// follows the option list by itself.
    /// </summary>
    static void PrintUsage(Definition d, TextWriter to)
    {
        to.WriteLine();
        d.Root.Parse("--help").Invoke(new InvocationConfiguration { Output = to, Error = to });
    }
}
