using System.Text.Json;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Engine.Services;

/// <summary>The desktop's remote settings: a flat JSON object of whole numbers in a file of the data folder,
/// <c>{"double-coins-threshold": 300}</c>. A missing file means no settings; a file that cannot be used is reported
/// and gives none, so every reader keeps its default. <see cref="Reload"/> reads it again and raises
/// <see cref="Updated"/> when it changed.</summary>
public sealed class FileRemoteSettings : IRemoteSettings
{
    public const string FileName = "remote_settings.json";

    readonly string path;
    Dictionary<string, int> values = new(StringComparer.Ordinal);

    public event Action? Updated;

    public FileRemoteSettings(string folder)
    {
        path = Path.Combine(folder, FileName);
        values = Read();
    }

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) => key != null && values.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>Reads the file again; the update event follows only when a value came, went or changed.</summary>
    public void Reload()
    {
        var fresh = Read();
        bool same = fresh.Count == values.Count;
        if (same)
            foreach (var (k, v) in fresh)
                if (!values.TryGetValue(k, out int old) || old != v) { same = false; break; }
        values = fresh;
        if (!same) Updated?.Invoke();
    }

    Dictionary<string, int> Read()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(path) && !Directory.Exists(path)) return result;
        if (!BoundedFile.TryReadText(path, FileCap.Preferences, out string text, out string problem))
        {
            Log.Warning($"[RemoteSettings] {FileName} is not read: {problem}; no remote settings");
            return result;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[RemoteSettings] {FileName} holds {doc.RootElement.ValueKind}, not an object; no remote settings");
                return result;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) result[p.Name] = v;
                else Log.Warning($"[RemoteSettings] {FileName}: \"{p.Name}\" is not a whole number; it is left out");
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"[RemoteSettings] {FileName} is not JSON ({e.Message}); no remote settings");
        }
        return result;
    }
}
