/*
 * Keeps numbers and texts by key in memory and moves them to and from a JSON file. The constructor
 * reads the file once; after that the getters and setters touch only the dictionary, so changes
 * reach the disk only when Save is called. One lock guards the dictionary and the unsaved flag.
 * Getters fall back to the caller's default when a key is missing or holds another kind of value.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PemiLumo.Engine;

/// <summary>
/// Typed key-value settings in one JSON file (<c>preferences.json</c> in the data folder), saved atomically.
/// A damaged file is kept beside as <c>preferences.json.bad</c> and the store starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised by each Set, even with an equal value, and by deletes that really removed something;
    /// loading leaves it false.
    /// </summary>
    private bool _dirty;

    public PreferenceStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The store of the running engine.</summary>
    public static PreferenceStore Default => EngineRuntime.Current.Preferences;

    public string FilePath { get; }

    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        // A number that does not fit an int, such as 2.5 read from the file, gives the default
        // too.
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity, so one such value would make the whole Save fail.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "only finite numbers can be stored");
        // Widening to double is exact, so the cast in GetFloat gives back the same float.
        Set(key, JsonValue.Create((double)value));
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? "")!);

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (_gate) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>
    /// A copy taken under the lock, so callers can loop over it while keys change.
    /// </summary>
    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    private void Set(string key, JsonValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>Writes the file (temp file, flush to disk, rename).</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            var obj = new JsonObject();
            // Sorting makes equal contents give an equal file. The clone is needed because a JSON
            // node can have only one parent: without it, a second Save would throw.
            foreach (var (k, v) in _values.OrderBy(e => e.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
            bytes = JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        // Outside the lock, so readers and setters do not wait for the disk.
        AtomicFile.Write(FilePath, bytes);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            // Values of other kinds (true, null, arrays, objects) are skipped, and so vanish from
            // the file at the next Save.
            foreach (var (k, v) in node)
            {
                if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number)
                    _values[k] = (JsonValue)jv.DeepClone();
                // A text of bytes that are not UTF-8 (or half a surrogate pair) cannot be read back: that one value is dropped.
                else if (v is JsonValue text && text.GetValueKind() == JsonValueKind.String && ReadableText(text) is { } readable)
                    _values[k] = JsonValue.Create(readable);
            }
        }
        // A key twice (ArgumentException) is as damaged as broken JSON.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Drops entries copied before the failure, so a damaged file never loads by half.
            _values.Clear();
            var bad = FilePath + ".bad";
            // Replaces an earlier .bad file; only the latest damaged one is kept.
            File.Move(FilePath, bad, overwrite: true);
            Debug.Log($"Preference file damaged, starting with defaults; kept as {bad} : {e.Message.Split('\n')[0]}");
        }
    }

    private static string? ReadableText(JsonValue value)
    {
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public override string ToString() => string.Join(", ", Keys.Select(k => k + "=" + Convert.ToString(_values[k], CultureInfo.InvariantCulture)));
}
