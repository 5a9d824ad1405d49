namespace Tevo.Localisation;

/// <summary>Reads the text tables: comma-separated cells, a quoted cell may hold commas, line breaks and doubled
/// quotes, and the two characters backslash and n stand for a line break anywhere.</summary>
public static class LocalizationCsv
{
    /// <summary>The rows of <paramref name="text"/>, each a list of cells. A quoted cell that is never closed, or is
    /// closed with more text after it, would swallow the rows after it: its row is left out, said in
    /// <paramref name="problems"/> with the line where the cell began, and reading goes on at the next line.</summary>
    public static List<string[]> Parse(string text, List<string>? problems = null)
    {
        var rows = new List<string[]>();
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false, cellStarted = false;
        int line = 1, quoteLine = 0, quoteLineEnd = 0;
        int i = 0;
        while (true)
        {
            if (i >= text.Length)
            {
                if (!quoted) break;
                Broken();
                continue;
            }
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else if (i + 1 < text.Length && text[i + 1] is not (',' or '\r' or '\n'))
                    {
                        Broken();
                        continue;
                    }
                    else quoted = false;
                }
                else
                {
                    if (c == '\n') line++;
                    cell.Append(c);
                }
                i++;
                continue;
            }
            switch (c)
            {
                case '"' when !cellStarted:
                    quoted = true;
                    cellStarted = true;
                    quoteLine = line;
                    quoteLineEnd = text.IndexOf('\n', i);
                    if (quoteLineEnd < 0) quoteLineEnd = text.Length;
                    break;
                case ',':
                    cells.Add(Unescape(cell));
                    cell.Clear();
                    cellStarted = false;
                    break;
                case '\r':
                    break;
                case '\n':
                    line++;
                    EndRow();
                    break;
                default:
                    cell.Append(c);
                    cellStarted = true;
                    break;
            }
            i++;
        }
        EndRow();
        return rows;

        // The row of the bad cell goes; reading starts afresh at the end of the line the cell began on.
        void Broken()
        {
            problems?.Add($"line {quoteLine}: a quoted cell begins here and is not closed where it should be; its row is left out");
            cells.Clear();
            cell.Clear();
            quoted = false;
            cellStarted = false;
            line = quoteLine;
            i = quoteLineEnd;
        }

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
