/*
 * Turns JSON text into a read-only lookup of top-level keys, read by strict kind with no
 * conversion between kinds. TryParse builds a document, or hands back Empty with a reason when the
 * text is unusable. The TryGet methods answer false for both a missing key and a wrong kind;
 * KindOf tells the two apart. Since an instance does not change once built, a worker thread can
 * parse it and the main thread can read it without a lock.
 */
using System.Globalization;
using System.Text.Json;

namespace StuntBike.Engine.Services;

/// <summary>
/// One remote settings document: a JSON object whose members are the keys. Parsed once, then read-only.
/// </summary>
public sealed class RemoteDocument
{
    private readonly Dictionary<string, JsonElement> _values;

    private RemoteDocument(string text, Dictionary<string, JsonElement> values)
    {
        Text = text;
        _values = values;
    }

    public static readonly RemoteDocument Empty = new("{}", new Dictionary<string, JsonElement>(StringComparer.Ordinal));

    /// <summary>The document as it came.</summary>
    public string Text { get; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Parses a document; false with the reason when it is not one JSON object.</summary>
    public static bool TryParse(string? text, out RemoteDocument document, out string failure)
    {
        // Set first, so each false return still leaves the caller a non-null document.
        document = Empty;
        failure = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            failure = "the document is empty";
            return false;
        }
        try
        {
            // Nesting deeper than 16 levels raises JsonException and so ends as a parse failure.
            using var json = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                failure = $"the document is a JSON {json.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys";
                return false;
            }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // Clone detaches the value from the JsonDocument, which is disposed on return. A
            // repeated name keeps its last value: {"a":1,"a":2} gives 2.
            foreach (var member in json.RootElement.EnumerateObject()) values[member.Name] = member.Value.Clone();
            document = new RemoteDocument(text, values);
            return true;
        }
        catch (JsonException e)
        {
            failure = "the document is not valid JSON: " + e.Message;
            return false;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The JSON kind under the key (Undefined when missing).</summary>
    public JsonValueKind KindOf(string key) => _values.TryGetValue(key, out var v) ? v.ValueKind : JsonValueKind.Undefined;

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!_values.TryGetValue(key, out var v)) return false;
        // Only True needs an assignment, as value already starts false.
        if (v.ValueKind == JsonValueKind.True) value = true;
        else if (v.ValueKind != JsonValueKind.False) return false;
        return true;
    }

    public bool TryGetString(string key, out string? value)
    {
        value = null;
        if (!_values.TryGetValue(key, out var v)) return false;
        // A JSON null counts as found, so the caller gets null and not its default.
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString();
        return true;
    }

    public bool TryGetNumber(string key, out double value)
    {
        value = 0;
        // A number too large for a double, such as 1e400, can come back as infinity and is
        // rejected here.
        return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value) && double.IsFinite(value);
    }

    /// <summary>True when both hold the same keys with the same values.</summary>
    public bool SameValuesAs(RemoteDocument other)
    {
        // With equal counts, finding each key of this document in the other proves the key sets
        // match, whatever their order.
        if (other._values.Count != _values.Count) return false;
        foreach (var (key, value) in _values)
        {
            if (!other._values.TryGetValue(key, out var o)) return false;
            if (!JsonElement.DeepEquals(value, o)) return false;
        }
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Count} keys");
}
