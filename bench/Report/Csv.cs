/*
 * Scans a line once, tracking whether it is inside quotes, where commas are plain text.
 */
using System.Text;

/// <summary>Splits one line of BenchmarkDotNet's CSV export (commas, double quotes around values that hold them).</summary>
internal static class Csv
{
    public static List<string> Split(string line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                // A doubled quote stands for one literal quote, and the extra step skips its pair:
                // "a,""b""" gives a,"b".
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // No comma follows the last cell, so an empty line yields one empty cell.
        cells.Add(cell.ToString());
        return cells;
    }
}
