namespace Tevo.Localisation;

/// <summary>Reads the text tables: comma-separated cells, a quoted cell may hold commas, line breaks and doubled
/// quotes, and the two characters backslash and n stand for a line break anywhere.</summary>
public static class LocalizationCsv
{
    /// <summary>The rows of <paramref name="text"/>, each a list of cells; none when the text ends inside a quoted cell
    /// before its first row is complete.</summary>
    public static List<string[]>? Parse(string text)
    {
        var rows = new List<string[]>();
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false, cellStarted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else cell.Append(c);
                continue;
            }
            switch (c)
            {
                case '"' when !cellStarted:
                    quoted = true;
                    cellStarted = true;
                    break;
                case ',':
                    cells.Add(Unescape(cell));
                    cell.Clear();
                    cellStarted = false;
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRow();
                    break;
                default:
                    cell.Append(c);
                    cellStarted = true;
                    break;
            }
        }
        if (quoted && rows.Count == 0) return null;
        EndRow();
        return rows;

        void EndRow()
        {
            if (cells.Count == 0 && cell.Length == 0 && !cellStarted) return;
            cells.Add(Unescape(cell));
            cell.Clear();
            cellStarted = false;
            rows.Add(cells.ToArray());
            cells.Clear();
        }
    }

    static string Unescape(System.Text.StringBuilder cell) => cell.ToString().Replace("\\n", "\n", StringComparison.Ordinal);
}
