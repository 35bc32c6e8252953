namespace TavrinARForUnity;

/// <summary>The train-data texts shipped with the app: one "&lt;bookSno&gt;.json" per recognisable page.</summary>
public static class ARAssets
{
    /// <summary>The app's own train data, copied next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "AR");

    /// <summary>Where the scenes read the train data from (tests point it elsewhere).</summary>
    public static string Folder { get; set; } = DefaultFolder;

    /// <summary>Page name and train-data text of every page in the folder, in name order; empty when the folder is missing.</summary>
    public static IReadOnlyList<(string PageName, string TrainData)> ReadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*.json")
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)))
            .ToList();
    }

    /// <summary>The book number of a serial such as "PELU007" (7), or 0 when it is not one.</summary>
    public static int BookNumber(string bookSno) =>
        bookSno.Length > 4 && int.TryParse(bookSno.AsSpan(4), out int n) ? n : 0;

    /// <summary>The serial of a book number (7 → "PELU007").</summary>
    public static string BookSno(int bookNumber) => $"PELU{bookNumber:000}";
}
