namespace Aventura.Server.Panel;

/// <summary>Long lists are shown a page at a time; the page of each table comes in the address.</summary>
public static class Paging
{
    public const int Rows = 50;

    public static string Parameter(string tableKey) => "pagina-" + tableKey;

    /// <summary>The page asked for, counted from 0; anything unreadable is the first.</summary>
    public static int Of(IQueryCollection query, string tableKey) =>
        int.TryParse(query[Parameter(tableKey)].ToString(), out var n) && n >= 1 ? n - 1 : 0;
}
