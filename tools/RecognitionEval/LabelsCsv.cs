namespace PemiLumo.RecognitionEval;

/// <summary>The labels file: header "file,expected", one row per frame; expected is a book serial or "none".</summary>
public static class LabelsCsv
{
    public const string Header = "file,expected";
    public const string None = "none";

    /// <exception cref="InvalidDataException">The header is missing or a row does not have two fields.</exception>
    public static IReadOnlyList<(string File, string Expected)> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0].Trim() != Header)
            throw new InvalidDataException($"{path}: the first line must be \"{Header}\"");
        var rows = new List<(string, string)>();
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(',');
            if (parts.Length != 2 || parts[0].Trim().Length == 0 || parts[1].Trim().Length == 0)
                throw new InvalidDataException($"{path}:{i + 1}: expected \"file,expected\", got \"{line}\"");
            rows.Add((parts[0].Trim(), parts[1].Trim()));
        }
        return rows;
    }

    public static void Write(string path, IEnumerable<(string File, string Expected)> rows) =>
        File.WriteAllLines(path, [Header, .. rows.Select(r => $"{r.File},{r.Expected}")]);
}
