using System.Data;

namespace Config.Extensions;

/// <summary>Rows of a design value table, for turning the spreadsheets into configuration data.</summary>
public static class DataTableExtensions
{
    /// <summary>The rows from <paramref name="rowStart"/> to the last, the row count read again at every step.</summary>
    public static IEnumerable<DataRow> GetAllRows(this DataTable table, int rowStart)
    {
        ArgumentNullException.ThrowIfNull(table);
        for (var i = rowStart; i < table.Rows.Count; i++) yield return table.Rows[i];
    }

    /// <summary>The rows up to, not including, the first whose cell in the end column reads "END".</summary>
    public static IEnumerable<DataRow> GetRows(this DataTable table, int rowStart, int columnToCheckForEnd) =>
        table.GetAllRows(rowStart).TakeWhile(row => !string.Equals(row[columnToCheckForEnd]?.ToString()?.Trim(), "END", StringComparison.Ordinal));
}

public static class DataRowExtensions
{
    /// <summary>True when the cell holds nothing or only white space.</summary>
    public static bool IsEmpty(this DataRow row, int columnIndex) => string.IsNullOrWhiteSpace(Cell(row, columnIndex));

    /// <summary>The parsed trimmed text of the cell, or the fallback when it is empty (the parser is not called then).</summary>
    public static T Parse<T>(this DataRow row, int columnIndex, Func<string, T> parseFunction, T fallbackValue)
    {
        ArgumentNullException.ThrowIfNull(parseFunction);
        var text = Cell(row, columnIndex)?.Trim();
        return string.IsNullOrEmpty(text) ? fallbackValue : parseFunction(text);
    }

    private static string? Cell(DataRow row, int columnIndex)
    {
        ArgumentNullException.ThrowIfNull(row);
        var value = row[columnIndex];
        return value is null || value is DBNull ? null : value.ToString();
    }
}
