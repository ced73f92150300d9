/*
 * Expands short text notations into int arrays when the class is initialized, and offers each plan
 * both as a field and by number through All. Runs hands the text to ReadItems, which calls itself
 * for a bracketed block and leaves numbers and spaces to ReadInt and SkipBlanks. They all move one
 * cursor, passed by ref, and all nesting levels append to one list. Static initializers run in
 * textual order, so All has to stay below the fields it gathers, or it would pick up nulls. A
 * malformed text throws during that initialization and surfaces as a TypeInitializationException
 * where the class is first used.
 */
namespace NovaPatrol.Scripts;

/// <summary>
/// The flight plans of the aliens: one heading in whole degrees per second of an alien's life, -1 for
/// a halt. Written as runs the way the level designers draw them: "270 x3" is three entries of 270,
/// "(315, 0, 45) x3" three times that block. Each array is shared by a wave and all its aliens, and
/// never changed.
/// </summary>
public static class AttackPatterns
{
    /// <summary>
    /// The number in the name is tied to All only by position there, so a new plan must also be
    /// added to All at the matching place. readonly fixes the reference, not the elements: a write
    /// to one would reach everyone holding the array.
    /// </summary>
    public static readonly int[] P1 = Runs("0, 45, 0, 315, 0, 45, 0");
    public static readonly int[] P2 = Runs("180, 225, 180, 135, 180 x3");
    public static readonly int[] P3 = Runs("270 x5, 315 x2, 270 x2");
    public static readonly int[] P4 = Runs("270 x5, 225 x2, 270 x2");
    public static readonly int[] P5 = Runs("270 x2, 315, 225, 135, 45, 90 x2");
    public static readonly int[] P6 = Runs("0 x2, 45, 0 x2");
    public static readonly int[] P7 = Runs("0, -1, 180, 0, -1, 90, 270, -1, 180");
    public static readonly int[] P8 = Runs("180, -1, 0, 180, -1, 90, 270, -1, 0");
    public static readonly int[] P9 = Runs("0, -1, 180, 0, -1, 270, 90, -1, 180");
    public static readonly int[] P10 = Runs("180, -1, 0, 180, -1, 270, 90, -1, 0");
    public static readonly int[] P11 = Runs("180 x3, 135, 90, 45, 0, 315, 270, 225, 180 x2, 135 x2");
    public static readonly int[] P12 = Runs("0 x6, 270, 180 x4, 270, 0 x7");
    public static readonly int[] P13 = Runs("270 x5");
    /// <summary>
    /// The block has 17 headings, two full turns of eight and one more 270, so the plan is 3 + 17 *
    /// 3 + 4 = 58 entries long.
    /// </summary>
    public static readonly int[] P14 = Runs("270 x3, (315, 0, 45, 90, 135, 180, 225, 270, 315, 0, 45, 90, 135, 180, 225, 270, 270) x3, 315 x4");
    public static readonly int[] P15 = Runs("270 x3, -1, 270 x3, -1, 270 x2");
    public static readonly int[] P16 = Runs("270 x3, -1 x5, 90 x3");
    public static readonly int[] P17 = Runs("0 x8");
    public static readonly int[] P18 = Runs("340 x8");
    public static readonly int[] P19 = Runs("120 x3, 200 x4");
    public static readonly int[] P20 = Runs("180 x6");
    public static readonly int[] P21 = Runs("0 x6");
    public static readonly int[] P22 = Runs("310 x4, 230 x4");
    public static readonly int[] P23 = Runs("230 x4, 310 x4");
    public static readonly int[] P24 = Runs("270 x8");
    /// <summary>
    /// The longest plan: 2 + 8 * 7 + 4 = 62 entries.
    /// </summary>
    public static readonly int[] P25 = Runs("270 x2, (315, 270, 225, 180, 135, 90, 45, 0) x7, 315 x4");
    public static readonly int[] P26 = Runs("270 x2, -1 x19, 90 x2");
    public static readonly int[] P27 = Runs("0 x4");
    public static readonly int[] P28 = Runs("180 x4");
    public static readonly int[] P29 = Runs("0 x2, 315 x2");
    public static readonly int[] P30 = Runs("0 x2, 225 x2");
    public static readonly int[] P31 = Runs("270 x3, -1 x3, 225 x2, 315 x2, 225 x2");
    public static readonly int[] P32 = Runs("270 x3, -1 x3, 315 x2, 225 x2, 315 x2");
    public static readonly int[] P33 = Runs("270 x5, 0 x3, 90 x4, 180 x4");
    public static readonly int[] P34 = Runs("90 x5, 180 x3, 270 x4, 0 x4");
    public static readonly int[] P35 = Runs("270 x3, 0, 90 x3");
    public static readonly int[] P36 = Runs("270 x3, 180, 90 x3");
    public static readonly int[] P37 = Runs("90 x3, 0, 270 x3");
    public static readonly int[] P38 = Runs("90 x3, 180, 270 x3");
    public static readonly int[] P39 = Runs("0 x4, -1 x5, 270 x3, -1 x5, 180 x3, -1 x4, 90 x3, -1 x3, 0 x3, -1 x2, 270 x3, -1, 180 x3, 90 x3, 0 x3, 270 x3, 180 x5");
    /// <summary>
    /// P39 with each heading turned by 180 and the halts kept in place, so a change to one needs
    /// the same change in the other to keep them matched.
    /// </summary>
    public static readonly int[] P40 = Runs("180 x4, -1 x5, 90 x3, -1 x5, 0 x3, -1 x4, 270 x3, -1 x3, 180 x3, -1 x2, 90 x3, -1, 0 x3, 270 x3, 180 x3, 90 x3, 0 x5");
    public static readonly int[] P41 = Runs("40 x4");
    public static readonly int[] P42 = Runs("140 x4");
    public static readonly int[] P43 = Runs("320 x4");
    public static readonly int[] P44 = Runs("230 x4");
    public static readonly int[] P45 = Runs("300 x6");
    public static readonly int[] P46 = Runs("120 x4, 130 x2");
    public static readonly int[] P47 = Runs("60 x6");
    public static readonly int[] P48 = Runs("240 x5");
    public static readonly int[] P49 = Runs("0, -1 x6, 180");
    public static readonly int[] P50 = Runs("180, -1 x6, 0");
    public static readonly int[] P51 = Runs("270, -1 x6, 90 x2");
    public static readonly int[] P52 = Runs("90, -1 x6, 270");
    public static readonly int[] P53 = Runs("0 x5");
    public static readonly int[] P54 = Runs("70, 120, 70, 120, 70");
    public static readonly int[] P55 = Runs("180 x5");
    public static readonly int[] P56 = Runs("290, 250, 290, 250, 290, 250");
    public static readonly int[] P57 = Runs("250, 290, 250, 290, 250");
    public static readonly int[] P58 = Runs("270 x6");
    public static readonly int[] P59 = Runs("270 x3, -1 x3, 225 x3, 45 x3, -1 x3, 225 x3, 45 x3, -1 x2, 225 x3");
    public static readonly int[] P60 = Runs("270 x3, -1 x3, 315 x3, 135 x3, -1 x3, 315 x3, 135 x3, -1 x2, 315 x3");
    public static readonly int[] P61 = Runs("270 x2, -1 x3, 270 x3, 90 x3, -1 x3, 270 x3, 90 x3, -1 x3, 270 x3, 90 x3, -1 x2, 90 x4");
    public static readonly int[] P62 = Runs("270, -1 x7, 90");
    public static readonly int[] P63 = Runs("90, -1 x7, 270");
    public static readonly int[] P64 = Runs("0, -1 x7, 180");
    public static readonly int[] P65 = Runs("180, -1 x7, 0");
    public static readonly int[] P66 = Runs("0, -1 x3, 180");
    public static readonly int[] P67 = Runs("180, -1 x3, 0");
    public static readonly int[] P68 = Runs("270 x2, 315 x2, 225 x2, 270 x2");
    public static readonly int[] P69 = Runs("270 x2, 225 x2, 315 x2, 270 x2");
    public static readonly int[] P70 = Runs("0 x2, 270 x5");
    public static readonly int[] P71 = Runs("180 x2, 270 x5");
    public static readonly int[] P72 = Runs("270 x7");
    public static readonly int[] P73 = Runs("90 x7");
    public static readonly int[] P74 = Runs("0 x2, 30, 60, 90, 120, 150, 180, 210");
    public static readonly int[] P75 = Runs("0 x3, -1 x32, 315 x7");

    /// <summary>Every pattern by its number: All[n] is Pn (All[0] is unused).</summary>
    public static readonly int[][] All =
    [
        [],
        P1, P2, P3, P4, P5, P6, P7, P8, P9, P10,
        P11, P12, P13, P14, P15, P16, P17, P18, P19, P20,
        P21, P22, P23, P24, P25, P26, P27, P28, P29, P30,
        P31, P32, P33, P34, P35, P36, P37, P38, P39, P40,
        P41, P42, P43, P44, P45, P46, P47, P48, P49, P50,
        P51, P52, P53, P54, P55, P56, P57, P58, P59, P60,
        P61, P62, P63, P64, P65, P66, P67, P68, P69, P70,
        P71, P72, P73, P74, P75,
    ];

    /// <summary>Expands the run notation: comma-separated items, each a number or a bracketed block, optionally followed by "xN".</summary>
    public static int[] Runs(string text)
    {
        // Room for 64 entries holds each plan above without growing; a longer one would still
        // work, as the list grows by itself.
        var list = new List<int>(64);
        int at = 0;
        ReadItems(text, ref at, list, closing: false);
        if (at != text.Length) throw new FormatException($"unexpected '{text[at]}' at {at} in \"{text}\"");
        return list.ToArray();
    }

    /// <summary>
    /// Reads items up to the end of the text or, inside a block, up to the first character that
    /// continues nothing, which is left for the caller to check. At least one item is required, so
    /// an empty text, "()" and a trailing comma all fail in ReadInt.
    /// </summary>
    static void ReadItems(string s, ref int at, List<int> into, bool closing)
    {
        while (true)
        {
            SkipBlanks(s, ref at);
            // Marks where this item begins in the output, not in the text, so that a repeat can
            // copy a number and a whole block in the same way.
            int start = into.Count;
            if (at < s.Length && s[at] == '(')
            {
                at++;
                ReadItems(s, ref at, into, closing: true);
                // The inner call also returns at the end of the text or at a stray character, so
                // the bracket has to be confirmed here before it is stepped over.
                if (at >= s.Length || s[at] != ')') throw new FormatException($"unclosed block in \"{s}\"");
                at++;
            }
            else into.Add(ReadInt(s, ref at));
            SkipBlanks(s, ref at);
            if (at < s.Length && s[at] == 'x')
            {
                at++;
                int times = ReadInt(s, ref at);
                // The item is already in the list once, so a count of 0 or less could not be
                // honoured by adding copies.
                if (times < 1) throw new FormatException($"a run of {times} in \"{s}\"");
                // Taken before copying starts, because the list grows in the loop below. For
                // "(315, 0, 45) x3" it is 3.
                int length = into.Count - start;
                // Counts from 1 since the first copy is already there: "270 x3" adds two more, and
                // "x1" adds none.
                for (int t = 1; t < times; t++)
                    for (int i = 0; i < length; i++) into.Add(into[start + i]);
                SkipBlanks(s, ref at);
            }
            // Only a comma leads to another item, so a second repeat such as "5 x2 x3" is
            // rejected.
            if (at < s.Length && s[at] == ',') { at++; continue; }
            if (closing || at >= s.Length) return;
            throw new FormatException($"unexpected '{s[at]}' at {at} in \"{s}\"");
        }
    }

    /// <summary>
    /// Reads an optional minus and a run of ASCII digits, leaving the cursor just past them. It
    /// serves both headings and repeat counts, so "x-2" parses here and is refused by the caller's
    /// range check.
    /// </summary>
    static int ReadInt(string s, ref int at)
    {
        SkipBlanks(s, ref at);
        int start = at;
        if (at < s.Length && s[at] == '-') at++;
        while (at < s.Length && char.IsAsciiDigit(s[at])) at++;
        // Catches both nothing read and a lone minus, so int.Parse gets at least one digit. A
        // number too large for an int still ends in its OverflowException, not a FormatException.
        if (at == start || (at == start + 1 && s[start] == '-')) throw new FormatException($"a number expected at {start} in \"{s}\"");
        return int.Parse(s.AsSpan(start, at - start), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Skips the space character only; a tab or line break in a pattern is reported as unexpected.
    /// At the end of the text it does nothing.
    /// </summary>
    static void SkipBlanks(string s, ref int at)
    {
        while (at < s.Length && s[at] == ' ') at++;
    }
}
