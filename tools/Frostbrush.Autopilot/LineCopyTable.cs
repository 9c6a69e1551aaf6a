/*
 * Builds a fixed-width text table of line copy runs in one StringBuilder. The constructor writes
 * the title and headings, each Add appends a row below them, and ToString returns the text
 * gathered so far. Rows stand in the order of the calls, since nothing is sorted.
 */
using System.Globalization;
using System.Text;

namespace Frostbrush.Autopilot;

/// <summary>The autopilot's line copy runs as plain text, one row per drawing, ready to paste.</summary>
internal sealed class LineCopyTable
{
    private readonly StringBuilder rows = new();

    public LineCopyTable(int upgrades, int seeds)
    {
        rows.AppendLine(string.Create(CultureInfo.InvariantCulture, $"Autopilot on the line copy drawings, every upgrade at level {upgrades}, worst of {seeds} seed(s)"));
        rows.AppendLine("line  name            vertices  length   allowed  taken             margin");
        rows.AppendLine("----  --------------  --------  -------  -------  ----------------  ------");
    }

    public int Count { get; private set; }

    public void Add(int index, string name, LineCopyResult result)
    {
        var taken = result.Finished
            ? string.Create(CultureInfo.InvariantCulture, $"{result.TimeTaken:0.0} s")
            : string.Create(CultureInfo.InvariantCulture, $"not met ({result.Percent} %)");
        var margin = result.Finished ? string.Create(CultureInfo.InvariantCulture, $"{result.Margin * 100f:0} %") : "-";
        // The widths match the dashes under the headings, so change both together: a length takes
        // five characters plus " m" to fill its seven. The index counts from zero, so 0 prints as
        // 1.
        rows.AppendLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{index + 1,4}  {name,-14}  {result.Vertices,8}  {result.Length,5:0.0} m  {result.TimeAllowed,5:0.#} s  {taken,-16}  {margin,6}"));
        Count++;
    }

    public override string ToString() => rows.ToString();
}
