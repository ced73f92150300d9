/*
 * Holds the waves of five levels as rows of cells and turns one row plus a counter k into the
 * settings of one waveScript. WaveTable exposes the rows as Levels, indexed by level and then by
 * creation order, and WaveRow.Fill evaluates a row's cells through WaveCell.Value and writes the
 * results to the wave it is given. The rows are shared and Fill only reads them; what differs
 * between passes comes from the GameRandom passed in. Because fixed and counter cells draw
 * nothing, the sequence of draws depends on which cells are random, on column order and on the
 * order in which waves are filled. A change to any of these alters the numbers that later waves
 * get from the same generator state.
 */
using System.Numerics;
using NovaPatrol.Engine;
using static NovaPatrol.Scripts.AttackPatterns;
using static NovaPatrol.Scripts.WaveCell;

namespace NovaPatrol.Scripts;

/// <summary>
/// One row of the wave table. A row with Waves above 1 stands for that many waves, created for
/// k = 0, 1, ... in turn; its counter cells (Linear, HalfCounter) follow k, every other column is the
/// same for each of them. Random cells are drawn once per wave, in column order.
/// </summary>
public readonly record struct WaveRow(
    int Waves, int[] Pattern, int NumAliens, WaveCell X, WaveCell Y, WaveCell MoveSpeed, WaveCell ShotSpeed,
    WaveCell ShotTimer, WaveCell WaveDelay, WaveCell WhichAlien, WaveCell WhichShot, WaveCell Rot,
    WaveCell ShieldStren, WaveCell Scale)
{
    /// <summary>Fills a new wave's parameters for counter k, drawing the row's random cells in column order.</summary>
    public void Fill(waveScript w, int k, GameRandom random)
    {
        // Hands over the row's own array without copying it here, so the waves made from one row
        // receive the same array. Code that wrote to its elements through one wave would change
        // the row as well, and with it the waves filled from it later.
        w.pattern = Pattern;
        // A plain int, not a cell, so it can neither be random nor follow k. The count is given
        // whole to each wave of the row and is not shared out: Level 5's first row has Waves 10
        // and NumAliens 6, so each of its ten waves gets 6.
        w.numAliens = NumAliens;
        // The first cell evaluated, so a random X takes the wave's first draw. A counter cell
        // gives the x of each wave in a row: Linear(4, -4) yields 4 × 0 - 4 = -4, then 0, then 4
        // for k = 0, 1, 2. Fill does not check k against Waves; k = 3 would simply carry on to 8.
        float x = X.Value(k, random);
        // Must stay after X, since both may draw. In Level 5's first row X is Real(-7, 7) and Y is
        // Real(20, 25); with the two steps swapped, the first number drawn would be scaled to
        // 20..25 instead of -7..7, and each such wave would start elsewhere for the same generator
        // state.
        float y = Y.Value(k, random);
        // Only x and y come from the table; z is 1 for each wave.
        w.startPos = new Vector3(x, y, 1);
        // Random only in Level 5's first row (7 to 10), where it takes the third draw of the wave
        // after X and Y. It is drawn once per Fill, so the number belongs to the wave as a whole.
        w.moveSpeed = MoveSpeed.Value(k, random);
        // Fixed in each row of the five tables, so this step takes no draw today. Putting a random
        // cell in this column would insert a draw before those for whichAlien, rot and scale, and
        // so shift the numbers of that wave and of the ones filled after it.
        w.shotSpeed = ShotSpeed.Value(k, random);
        // Also fixed in all the rows, and kept as a float because most of the values are fractions
        // such as 0.7; a cast like the ones below would turn those into 0.
        w.shotTimer = ShotTimer.Value(k, random);
        // The value is stored as the cell gives it, not added to that of the wave before. Waves of
        // one row therefore share a fixed delay: Level 2's first six all get 0.1. HalfCounter uses
        // whole-number division, so Level 5's first ten waves go in pairs: k = 0 and 1 give 0, k =
        // 2 and 3 give 1, up to 4 for k = 8 and 9.
        w.waveDelay = WaveDelay.Value(k, random);
        // Value returns a float for each kind of cell, so the whole-number settings are cast back.
        // The cast drops any fraction toward zero, which loses nothing for the cells used here:
        // Whole(13, 19) draws whole numbers, and Linear(1, 13) gives 13, 14 and 15 for k = 0, 1,
        // 2. A cell such as Real(1, 3) would almost never yield 3.
        w.whichAlien = (int)WhichAlien.Value(k, random);
        // The cast keeps the sign, so the -1 and -2 in the tables reach the wave unchanged. The
        // other values in this column run from 0 to 315, which means 0 is an ordinary entry here
        // (Level 5, waves 17-19) and not a mark for an empty cell.
        w.whichShot = (int)WhichShot.Value(k, random);
        // May be negative, as in the rows with -200, and may be random. With Whole(150, 249) each
        // wave of the row draws its own number, so Level 2's waves 12-16 share a pattern but
        // usually differ in rot.
        w.rot = (int)Rot.Value(k, random);
        // Fixed in all the rows, from 1 to 55. It comes before the scale, which is the last cell
        // and the only one that may be skipped. Since a skipped scale is not written, Fill relies
        // on a wave that still has its default: a wave filled earlier with 1.7 and then from a row
        // showing 1 would keep 1.7.
        w.shieldStren = (int)ShieldStren.Value(k, random);
        // Rows that show a scale of 1 leave the wave at its default.
        if (!Scale.IsFixed(1)) w.scale = Scale.Value(k, random);
    }
}

/// <summary>The waves of the five levels, in the order each level creates them. The same on every pass.</summary>
public static class WaveTable
{
    /// <summary>Levels[n - 1] holds the rows of level n.</summary>
    public static readonly WaveRow[][] Levels;

    /// <summary>
    /// Levels is set here and not where it is declared because static field initializers run in the
    /// order they are written, all of them before this body. An initializer on Levels, which stands
    /// above Level1 to Level5, would collect five nulls. The order in the list decides the level
    /// number, so Level3 must stay third to be found at Levels[2].
    /// </summary>
    static WaveTable() => Levels = [Level1, Level2, Level3, Level4, Level5];

    /// <summary>
    /// Seventeen rows of one wave each. Columns are matched by position, and a bare number in a
    /// cell column becomes a fixed WaveCell by implicit conversion, so two swapped numbers still
    /// compile. Rows need not be sorted by waveDelay: wave 9 has 17.5 and wave 10 has 16.5. Moving
    /// a row changes the order of creation, and that can matter because waves 1, 2, 6, 11 and 12
    /// each draw a y.
    /// </summary>
    static readonly WaveRow[] Level1 =
    [
        //           waves  pattern  numAliens      x             y  moveSpeed  shotSpeed  shotTimer  waveDelay  whichAlien  whichShot   rot  shieldStren  scale
        new(/* 1  */     1,      P1,         6,    -8,   Real(3, 4),         3,         3,      0.7f,      0.1f,          1,       270,    0,           1,     1),
        new(/* 2  */     1,      P2,         3,     8,   Real(1, 2),         3,         3,      0.7f,         3,         18,        -1,  300,           1,     1),
        new(/* 3  */     1,      P3,         3,    -5,           12,         3,         3,      0.7f,         6,         21,        -1,    0,           2,     1),
        new(/* 4  */     1,      P4,         3,     5,           12,         3,         3,      0.7f,         6,         21,        -1,    0,           2,     1),
        new(/* 5  */     1,      P5,         4,     0,           12,         4,         3,      0.7f,         8,          6,        -1,    0,           2,     1),
        new(/* 6  */     1,      P6,         7,    -8,   Real(3, 4),         5,         3,      0.7f,        14,         16,        -1,  400,           1,     1),
        new(/* 7  */     1,      P7,         1,    -9,            8,         4,         8,      0.7f,        16,         10,        -1,    0,           1,     1),
        new(/* 8  */     1,      P8,         1,     9,            8,         4,         8,      0.7f,        17,         10,        -1,    0,           1,     1),
        new(/* 9  */     1,      P9,         1,    -9,           -8,         4,         8,      0.7f,     17.5f,         10,        -1,    0,           1,     1),
        new(/* 10 */     1,     P10,         1,     9,           -8,         4,         8,      0.7f,     16.5f,         10,        -1,    0,           1,     1),
        new(/* 11 */     1,     P11,         3,     8, Real(-4, -3),      3.5f,         3,      0.2f,        19,         20,        -1,  180,          13,     1),
        new(/* 12 */     1,     P12,         6,    -8,   Real(3, 4),         2,         3,      0.7f,        25,         24,        -1,    0,           5,     1),
        new(/* 13 */     1,     P13,         5, -5.5f,           10,         6,         5,      0.7f,        34,         15,        -1,  200,           2,     1),
        new(/* 14 */     1,     P13,         5, -5.5f,           13,         6,         5,      0.7f,        34,         16,        -1, -200,           2,     1),
        new(/* 15 */     1,     P13,         5,  5.5f,           10,         6,         5,      0.7f,        38,         13,        -1,  200,           3,     1),
        new(/* 16 */     1,     P13,         5,  5.5f,           13,         6,         5,      0.7f,        38,         14,        -1, -200,           3,     1),
        new(/* 17 */     1,     P14,         1,    -4,           12,         3,         7,      0.4f,        39,         20,        -2,  280,          40,  1.7f),
    ];

    /// <summary>
    /// Eighteen rows make 31 waves: 6, then 5 single ones, then 5 and 5, then 10 single ones. The
    /// numbers in the row notes count waves and are not checked, so they must be kept in step with
    /// the Waves column by hand. The x of waves 1-6 runs from -4.9 to 5.1 in steps of 2; the y of
    /// waves 12-16 is -8, -4.5, -1, 2.5, 6, and that of 17-21 goes from -6 to 8. Only the rot of
    /// waves 12-21 is random, ten draws in a pass.
    /// </summary>
    static readonly WaveRow[] Level2 =
    [
        //                        waves  pattern  numAliens                 x                 y  moveSpeed  shotSpeed  shotTimer  waveDelay  whichAlien  whichShot              rot  shieldStren  scale
        new(/* 1-6, k = 0..5   */     6,     P15,         2, Linear(2, -4.9f),               13,         3,         5,      0.7f,      0.1f,         19,        -1,             200,           3,     1),
        new(/* 7               */     1,     P16,         1,               -2,               13,         3,         6,      0.4f,         3,         17,        -1,             300,          10,     1),
        new(/* 8               */     1,     P16,         1,                2,               13,         3,         6,      0.4f,         5,         18,        -1,             300,          10,     1),
        new(/* 9               */     1,     P17,         4,               -8,               -7,         2,         2,         1,         7,          7,        -1,               0,           2,     1),
        new(/* 10              */     1,     P18,         6,               -8,                2,         4,         2,         1,         9,         12,        -1,               0,           2,     1),
        new(/* 11              */     1,     P19,         6,                8,               -2,         4,         2,         1,         9,         10,        -1,               0,           2,     1),
        new(/* 12-16, k = 0..4 */     5,     P20,         1,                8, Linear(3.5f, -8),         3,         5,         1,        16,         13,        -1, Whole(150, 249),           3,     1),
        new(/* 17-21, k = 0..4 */     5,     P21,         1,               -8, Linear(3.5f, -6),         3,         5,      0.7f,        17,         16,        -1, Whole(150, 249),           3,     1),
        new(/* 22              */     1,     P22,         4,            -8.5f,                8,         3,         5,      0.6f,        20,          3,        -1,               0,           5,     1),
        new(/* 23              */     1,     P23,         4,             8.5f,                8,         3,         5,      0.6f,        20,          4,        -1,               0,           5,     1),
        new(/* 24              */     1,     P24,         9,                0,               11,         3,         5,      0.6f,        22,          8,        -1,               0,           5,     1),
        new(/* 25              */     1,     P24,         5,               -3,               11,         3,         5,      0.6f,        24,          6,        -1,               0,           5,     1),
        new(/* 26              */     1,     P24,         5,                3,               11,         3,         5,      0.6f,     24.5f,          5,        -1,               0,           5,     1),
        new(/* 27              */     1,     P24,         5,               -5,               11,         3,         5,      0.6f,     26.2f,          2,        -1,               0,           5,     1),
        new(/* 28              */     1,     P24,         5,                5,               11,         3,         5,      0.6f,     26.7f,          4,        -1,               0,           5,     1),
        new(/* 29              */     1,     P25,         8,                1,               11,         3,         7,      0.4f,        32,         20,        -1,             500,          16,  1.2f),
        new(/* 30              */     1,     P26,         1,            -5.5f,               11,         3,         8,      0.4f,        32,         21,       300,               0,          20,  1.6f),
        new(/* 31              */     1,     P26,         1,             5.5f,               11,         3,         8,      0.4f,        32,         21,       225,               0,          20,  1.6f),
    ];

    /// <summary>
    /// Twenty-six single waves with fixed cells only, so filling them takes no draws and k has no
    /// effect. Waves 1 to 12 come in pairs with the same pattern, y and delay, whose x differs by
    /// 2: waves 1 and 2 start at -8 and -10. A change to the delay or pattern of one usually has to
    /// be made to its partner too, or the pair comes apart. Only the last two rows write a scale,
    /// 1.9.
    /// </summary>
    static readonly WaveRow[] Level3 =
    [
        //           waves  pattern  numAliens    x    y  moveSpeed  shotSpeed  shotTimer  waveDelay  whichAlien  whichShot  rot  shieldStren  scale
        new(/* 1  */     1,     P27,         6,  -8,   8,         5,         5,      0.7f,      0.1f,         24,        -1,   0,           3,     1),
        new(/* 2  */     1,     P27,         6, -10,   8,         5,         5,      0.7f,      0.1f,         23,        -1,   0,           3,     1),
        new(/* 3  */     1,     P28,         6,   8,   6,         5,         5,      0.7f,         2,         21,        -1,   0,           3,     1),
        new(/* 4  */     1,     P28,         6,  10,   6,         5,         5,      0.7f,         2,         22,        -1,   0,           3,     1),
        new(/* 5  */     1,     P27,         6,  -8,   4,         5,         5,      0.7f,         4,         21,        -1,   0,           3,     1),
        new(/* 6  */     1,     P27,         6, -10,   4,         5,         5,      0.7f,         4,         22,        -1,   0,           3,     1),
        new(/* 7  */     1,     P28,         8,   8,   2,         5,         5,      0.7f,         6,         23,        -1,   0,           3,     1),
        new(/* 8  */     1,     P28,         8,  10,   2,         5,         5,      0.7f,         6,         24,        -1,   0,           3,     1),
        new(/* 9  */     1,     P27,         8,  -8,   0,         5,         5,      0.7f,         8,         21,        -1,   0,           3,     1),
        new(/* 10 */     1,     P27,         8, -10,   0,         5,         5,      0.7f,         8,         22,        -1,   0,           3,     1),
        new(/* 11 */     1,     P28,         8,   8,  -2,         5,         5,      0.7f,        10,         22,        -1,   0,           3,     1),
        new(/* 12 */     1,     P28,         8,  10,  -2,         5,         5,      0.7f,        10,         23,        -1,   0,           3,     1),
        new(/* 13 */     1,     P29,         8,  -8,  -4,         5,         5,      0.7f,        12,         21,        -1,   0,           3,     1),
        new(/* 14 */     1,     P30,         8, -10,  -4,         5,         5,      0.7f,        12,         23,        -1,   0,           3,     1),
        new(/* 15 */     1,     P31,         3,  -2,  11,         3,         5,      0.4f,        14,         17,        -1, 200,           7,     1),
        new(/* 16 */     1,     P32,         3,   2,  11,         3,         5,      0.4f,        14,         15,        -1, 200,           7,     1),
        new(/* 17 */     1,     P31,         3,  -2,  11,         3,         5,      0.4f,        18,         19,        -1, 200,           7,     1),
        new(/* 18 */     1,     P32,         3,   2,  11,         3,         5,      0.4f,        18,         14,        -1, 200,           7,     1),
        new(/* 19 */     1,     P33,         7,  -6,  12,         4,         5,      0.5f,        21,         10,        -1,   0,           7,     1),
        new(/* 20 */     1,     P34,         7,   6, -12,         4,         5,      0.5f,        21,         11,        -1,   0,           7,     1),
        new(/* 21 */     1,     P35,         4,   1,  12,      3.5f,         3,      0.5f,        28,          3,        -1,   0,           7,     1),
        new(/* 22 */     1,     P36,         4,  -1,  12,      3.5f,         3,      0.5f,        28,          3,        -1,   0,           7,     1),
        new(/* 23 */     1,     P37,         4,   1, -12,      3.5f,         3,      0.5f,        28,          4,        -1,   0,           7,     1),
        new(/* 24 */     1,     P38,         4,  -1, -12,      3.5f,         3,      0.5f,        28,          4,        -1,   0,           7,     1),
        new(/* 25 */     1,     P39,         1,  -8,   6,         3,         8,      0.3f,        34,         19,        -2, 600,          40,  1.9f),
        new(/* 26 */     1,     P40,         1,   8,  -2,         3,         8,      0.3f,        34,         19,        -1, 600,          40,  1.9f),
    ];

    /// <summary>
    /// Twenty-two single waves, again with fixed cells only, so this level leaves the generator
    /// where it was. Creation order and delay differ here as well: wave 2 waits 0.5 while waves 3
    /// and 4 wait 0, and wave 19 has 27.5 after two rows with 29. Waves 14 and 15 share P54 and
    /// differ in x, delay and whichAlien. The last three rows write a scale.
    /// </summary>
    static readonly WaveRow[] Level4 =
    [
        //           waves  pattern  numAliens   x    y  moveSpeed  shotSpeed  shotTimer  waveDelay  whichAlien  whichShot  rot  shieldStren  scale
        new(/* 1  */     1,     P41,         4, -8,   0,      4.5f,         2,      0.6f,         0,         29,       315,   0,          10,     1),
        new(/* 2  */     1,     P42,         4,  8,   0,      4.5f,         2,      0.6f,      0.5f,         30,       225,   0,          10,     1),
        new(/* 3  */     1,     P43,         4, -8,   0,      4.5f,         2,      0.6f,         0,         31,        45,   0,          10,     1),
        new(/* 4  */     1,     P44,         4,  8,   0,      4.5f,         2,      0.6f,         0,         32,       135,   0,          10,     1),
        new(/* 5  */     1,     P45,         4, -8,  10,      4.5f,         4,      0.6f,         4,         25,       300,   0,          10,     1),
        new(/* 6  */     1,     P46,         4,  8, -10,      4.5f,         4,      0.6f,         4,         26,       120,   0,          10,     1),
        new(/* 7  */     1,     P47,         4, -8, -10,      4.5f,         3,      0.6f,      7.5f,         32,        60,   0,          10,     1),
        new(/* 8  */     1,     P48,         4,  8,  10,      4.5f,         3,      0.6f,      7.5f,         33,       240,   0,          10,     1),
        new(/* 9  */     1,     P49,         1, -8,  -1,         5,         9,      0.4f,        13,         17,        -2, 450,          18,     1),
        new(/* 10 */     1,     P50,         1,  8,   1,         5,         9,      0.4f,     13.5f,         18,        -2, 500,          18,     1),
        new(/* 11 */     1,     P51,         1, -1,  10,         5,         9,      0.4f,        14,         19,        -2, 500,          18,     1),
        new(/* 12 */     1,     P52,         1,  1, -12,         5,         9,      0.4f,     14.5f,         20,        -2, 500,          18,     1),
        new(/* 13 */     1,     P53,         7, -8,   8,         3,         4,      0.7f,        16,         34,       300,   0,           5,     1),
        new(/* 14 */     1,     P54,         7, -4, -10,         5,         5,      0.7f,        20,         31,        90,   0,           5,     1),
        new(/* 15 */     1,     P54,         7,  4, -10,         5,         5,      0.7f,     20.3f,         25,        90,   0,           5,     1),
        new(/* 16 */     1,     P55,         6,  8,  -8,         3,         4,      0.7f,        24,         13,        90, 250,           5,     1),
        new(/* 17 */     1,     P56,         7, -5,  10,         5,         5,      0.5f,        29,         21,       300,   0,           7,     1),
        new(/* 18 */     1,     P57,         7,  5,  10,         5,         5,      0.5f,        29,         22,       250,   0,           7,     1),
        new(/* 19 */     1,     P58,         8,  0,  10,         3,         4,      0.4f,     27.5f,         19,        -2, 600,          10,     1),
        new(/* 20 */     1,     P59,         1, -3,  10,         3,         4,      0.3f,        36,         18,        -2, 600,          30,  1.5f),
        new(/* 21 */     1,     P60,         1,  3,  10,         3,         6,      0.3f,        36,         18,        -2, 600,          30,  1.5f),
        new(/* 22 */     1,     P61,         1,  0,  10,         3,        12,      0.2f,        37,         20,        -2, 300,          45,     2),
    ];

    /// <summary>
    /// Twenty rows make 37 waves: 10, four times 3, then 15 single ones. The first row is the only
    /// one here with random cells, six of them: x, y, moveSpeed, whichAlien, rot and scale, so its
    /// ten waves take 60 draws. Its Real scale does not count as fixed, so it is always written. In
    /// the rows of three, one coordinate takes -4, 0 and 4 while the other stays put, and waves
    /// 17-22 also step whichAlien through 13, 14 and 15.
    /// </summary>
    static readonly WaveRow[] Level5 =
    [
        //                        waves  pattern  numAliens              x              y    moveSpeed  shotSpeed  shotTimer    waveDelay     whichAlien  whichShot              rot  shieldStren             scale
        new(/* 1-10, j = 0..9  */    10,     P58,         6,   Real(-7, 7),  Real(20, 25), Real(7, 10),         8,        10, HalfCounter, Whole(13, 19),       270, Whole(200, 599),           1, Real(0.5f, 0.7f)),
        new(/* 11-13, k = 0..2 */     3,     P62,         1, Linear(4, -4),            12,           4,         6,      0.7f,          10,            32,       270,               0,          10,                1),
        new(/* 14-16, k = 0..2 */     3,     P63,         1, Linear(4, -4),           -12,           4,         6,      0.7f,          12,            26,        90,               0,          10,                1),
        new(/* 17-19, k = 0..2 */     3,     P64,         1,           -10, Linear(4, -4),           4,         6,      0.7f,       10.5f, Linear(1, 13),         0,             200,          10,                1),
        new(/* 20-22, k = 0..2 */     3,     P65,         1,            10, Linear(4, -4),           4,         6,      0.7f,          11, Linear(1, 13),       180,            -200,          10,                1),
        new(/* 23              */     1,     P66,         1,            -9,             8,           3,         8,      0.7f,          15,            16,       315,              50,           3,                1),
        new(/* 24              */     1,     P67,         1,             9,             8,           3,         8,      0.7f,          15,            16,       225,              50,           3,                1),
        new(/* 25              */     1,     P66,         1,            -9,            -8,           3,         8,      0.7f,          15,            16,        45,             -50,           3,                1),
        new(/* 26              */     1,     P67,         1,             9,            -8,           3,         8,      0.7f,          15,            16,       135,             -50,           3,                1),
        new(/* 27              */     1,     P68,         6,             0,            12,           4,         6,      0.7f,          18,            11,        -2,               0,          10,                1),
        new(/* 28              */     1,     P69,         6,             0,            14,           4,         6,      0.7f,          18,             9,        -2,               0,          10,                1),
        new(/* 29              */     1,     P70,         6,            -8,             9,           4,         6,      0.7f,          23,            14,        -2,             200,          10,                1),
        new(/* 30              */     1,     P71,         6,             8,             9,           4,         6,      0.7f,       23.5f,            15,        -2,            -200,          10,                1),
        new(/* 31              */     1,     P72,         5,            -5,            11,        3.2f,         6,      0.5f,          29,             8,        -1,               0,          15,                1),
        new(/* 32              */     1,     P72,         5,             5,            11,        3.2f,         6,      0.5f,          29,             8,        -1,               0,          15,                1),
        new(/* 33              */     1,     P73,         5,            -3,           -11,        3.2f,         6,      0.5f,          31,            30,        -1,               0,          15,                1),
        new(/* 34              */     1,     P73,         5,             3,           -11,        3.2f,         6,      0.5f,          31,            29,        -1,               0,          15,                1),
        new(/* 35              */     1,     P74,        25,            -8,            -6,        3.5f,         5,      0.8f,          36,            19,        -1,             220,          15,                1),
        new(/* 36              */     1,     P74,        25,            -8,            -4,        2.4f,         5,      0.8f,          36,            18,        -1,             220,          15,                1),
        new(/* 37              */     1,     P75,         1,           -13,             0,           3,         8,      0.2f,          41,            20,        -2,             220,          55,             2.5f),
    ];
}
