using System.Text.Json;

namespace Snowdrift.Platform.Json;

/// <summary>
/// Finds a key or text of a parsed document that is not valid text: a <c>\u</c> escape of half a
/// surrogate pair. The parser lets such an escape through, and reading the text later throws an
/// <see cref="InvalidOperationException"/> that names neither the file nor the place.
/// </summary>
public static class InvalidTexts
{
    /// <summary>
    /// The JSON path of the first invalid key (the path of the object holding it, with
    /// <paramref name="isKey"/> true) or text, or null when every key and text is valid.
    /// </summary>
    /// <param name="source">The document's text, to skip the walk when it holds no escape at all.</param>
    /// <param name="root">The parsed document.</param>
    /// <param name="isKey">True when what was found is a key.</param>
    public static string? Find(string source, JsonElement root, out bool isKey)
    {
        ArgumentNullException.ThrowIfNull(source);
        isKey = false;
        // Read from UTF-8, a text can only hold half a surrogate pair through an escape.
        return source.Contains("\\u", StringComparison.Ordinal) ? Walk(root, "$", ref isKey) : null;
    }

    private static string? Walk(JsonElement element, string path, ref bool isKey)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        isKey = true;
                        return path;
                    }
                    if (Walk(property.Value, $"{path}.{name}", ref isKey) is string found)
                    {
                        return found;
                    }
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    if (Walk(item, $"{path}[{i++}]", ref isKey) is string found)
                    {
                        return found;
                    }
                }
                return null;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return path;
                }
            default:
                return null;
        }
    }
}
