/*
 * Builds a fixed-width text table of career results in one StringBuilder. The constructor writes
 * the title and headings, Add appends a row per level in the order of the calls, and ToString
 * returns the text so far. Whether a level is a drawn line decides how its thresholds and result
 * are written.
 */
using System.Globalization;
using System.Text;
using Frostbrush.Game.Context;

namespace Frostbrush.Autopilot;

/// <summary>A pilot's career as plain text, one row per level, ready to paste.</summary>
internal sealed class ResultTable
{
    private readonly StringBuilder rows = new();

    /// <param name="pilot">Who drove, as the title names it: "Autopilot" or "Casual pilot".</param>
    public ResultTable(string pilot, int upgrades, int seeds)
    {
        rows.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{pilot}, every upgrade at level {upgrades}, worst of {seeds} seed(s)"));
        rows.AppendLine("level  arena  kind   1 star  2 stars  3 stars  result               stars");
        rows.AppendLine("-----  -----  -----  ------  -------  -------  -------------------  -----");
    }

    public int Count { get; private set; }

    public void Add(int index, Level level, AutopilotResult result)
    {
        ArgumentNullException.ThrowIfNull(level);
        var kind = level.drawingLine ? "line" : "score";
        // A drawn line is judged by time and the other levels by score, so that figure comes first
        // and the percentage follows.
        var outcome = level.drawingLine
            ? string.Create(CultureInfo.InvariantCulture, $"{result.TimeDone:0.0} s, {result.Percent} %")
            : result.Score.ToString(CultureInfo.InvariantCulture) + string.Create(CultureInfo.InvariantCulture, $" ({result.Percent} %)");
        // The column widths repeat those of the dashes in the heading, so change both together.
        // The level index is raised by one for reading, while the arena index is printed as it is.
        rows.AppendLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{index + 1,5}  {level.arenaIndex,5}  {kind,-5}  {Threshold(level, level.oneStarScore),6}  {Threshold(level, level.twoStarScore),7}  {Threshold(level, level.threeStarScore),7}  {outcome,-19}  {result.Stars,5}"));
        Count++;
    }

    public override string ToString() => rows.ToString();

    /// <summary>
    /// The unit is joined on before padding, so it counts towards the column's width: 45 becomes
    /// "45 s" on a drawn line and "45" elsewhere.
    /// </summary>
    private static string Threshold(Level level, int value) =>
        value.ToString(CultureInfo.InvariantCulture) + (level.drawingLine ? " s" : "");
}
