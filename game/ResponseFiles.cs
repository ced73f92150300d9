using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Response files: an argument "@FILE" where an option may stand is replaced by the arguments FILE
/// holds (as a shell would split each line; blank lines and lines starting with # are skipped). Where
/// an option wants a value ("--record @take.npr") the "@" is part of that value: a path option's
/// value is always a path. A response file cannot name another.
/// </summary>
public static class ResponseFiles
{
    /// <summary>The arguments with each response file read in, or null with <paramref name="problem"/> saying why one cannot be read.</summary>
    /// <param name="takesValue">Whether an option (by the name written) takes the argument after it as its value.</param>
    public static List<string>? Expand(IReadOnlyList<string> args, Func<string, bool> takesValue, out string? problem)
    {
        problem = null;
        var expanded = new List<string>(args.Count);
        bool value = false;
        foreach (string a in args)
        {
            if (!value && a.Length >= 2 && a[0] == '@')
            {
                if (Read(a[1..], out problem) is not { } inside) return null;
                expanded.AddRange(inside);
                value = inside.Count > 0 && takesValue(inside[^1]);
                continue;
            }
            expanded.Add(a);
            // "--record=x" carries its value; "--record x" leaves it to the next argument.
            value = !value && takesValue(a);
        }
        return expanded;
    }

    static List<string>? Read(string path, out string? problem)
    {
        problem = InputFile.Problem(path) is string p ? $"the response file {path} {p}" : null;
        if (problem != null) return null;
        byte[] bytes;
        try { bytes = InputFile.ReadAll(path, InputFile.Megabyte); }
        catch (InputFileException e)
        {
            problem = $"the response file {path} {e.Message}";
            return null;
        }
        var tokens = new List<string>();
        foreach (string raw in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            foreach (string t in System.CommandLine.Parsing.CommandLineParser.SplitCommandLine(line)) tokens.Add(t);
        }
        return tokens;
    }
}
