using System.Text.Json;
using System.Text.Json.Nodes;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Input;

/// <summary>
/// A named set of action maps, with binding overrides saved to and loaded from a JSON text:
/// {"bindings":[{"action":"Map/Action","id":"…","path":"…","interactions":"…","processors":"…"}]},
/// one record per binding with an override; a member without an override holds the text "null".
/// </summary>
public sealed class InputActionAsset : IDisposable
{
    /// <summary>The text written for a member that has no override.</summary>
    public const string NoOverride = "null";

    private readonly List<InputActionMap> maps = new();

    public InputActionAsset(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputActionMap> Maps => maps;
    public bool IsDisposed { get; private set; }

    public InputActionMap AddActionMap(string name)
    {
        var m = new InputActionMap(this, name);
        maps.Add(m);
        return m;
    }

    public IEnumerable<InputAction> AllActions => maps.SelectMany(m => m.Actions);

    public void Enable() { foreach (var m in maps) m.Enable(); }
    public void Disable() { foreach (var m in maps) m.Disable(); }

    public InputBinding? FindBinding(Guid id)
    {
        foreach (var m in maps)
            foreach (var a in m.Actions)
                foreach (var b in a.Bindings)
                    if (b.Id == id) return b;
        return null;
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var m in maps)
            foreach (var a in m.Actions)
                for (var i = 0; i < a.Bindings.Count; i++) a.RemoveBindingOverride(i);
    }

    public string SaveBindingOverridesAsJson()
    {
        var list = new List<OverrideRecord>();
        foreach (var m in maps)
            foreach (var a in m.Actions)
                foreach (var b in a.Bindings)
                {
                    if (!b.HasOverride) continue;
                    list.Add(new OverrideRecord(m.Name + "/" + a.Name, b.Id.ToString("D"),
                        b.OverridePath ?? NoOverride, b.OverrideInteractions ?? NoOverride, b.OverrideProcessors ?? NoOverride));
                }
        return JsonSerializer.Serialize(new OverrideText(list), JsonOptions);
    }

    /// <summary>
    /// Lays the overrides of a text over the bindings, matched by id; unknown ids are skipped with a warning. A
    /// malformed record (not an object, no valid id, a member that is not text) is skipped on its own and described
    /// in the returned list, so one bad record never drops the others. Throws on text that is not such an object at
    /// all; nothing changes then.
    /// </summary>
    public IReadOnlyList<string> LoadBindingOverridesFromJson(string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("The binding override text is not a JSON object.");
        if (root["bindings"] is not JsonArray array) throw new FormatException("The binding override text has no \"bindings\" array.");
        var parsed = new List<(InputBinding Binding, string? Path, string? Interactions, string? Processors)>();
        var problems = new List<string>();
        for (var i = 0; i < array.Count; i++)
        {
            try
            {
                if (array[i] is not JsonObject record) throw new FormatException("it is not a JSON object");
                var idText = Text(record, "id");
                if (!Guid.TryParse(idText, out var id)) throw new FormatException($"it has no valid id ('{idText}')");
                var entry = (Path: Member(record, "path"), Interactions: Member(record, "interactions"), Processors: Member(record, "processors"));
                var binding = FindBinding(id);
                if (binding is null)
                {
                    Log.Warning($"No binding with id '{idText}' for the override of '{Text(record, "action")}'; skipped.");
                    continue;
                }
                parsed.Add((binding, entry.Path, entry.Interactions, entry.Processors));
            }
            catch (FormatException e)
            {
                problems.Add($"binding override {i + 1} skipped: {e.Message}");
            }
        }
        foreach (var (b, path, interactions, processors) in parsed)
        {
            b.OverridePath = path;
            b.OverrideInteractions = interactions;
            b.OverrideProcessors = processors;
            b.Invalidate();
        }
        return problems;
    }

    // The text "null" (and a JSON null, or a missing member) is no override.
    private static string? Member(JsonObject record, string name)
    {
        var value = Text(record, name);
        return value is null || value == NoOverride ? null : value;
    }

    private static string? Text(JsonObject record, string name)
    {
        var node = record[name];
        if (node is null) return null;
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"its member \"{name}\" is not text");
    }

    private sealed record OverrideRecord(string action, string id, string path, string interactions, string processors);

    private sealed record OverrideText(List<OverrideRecord> bindings);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public void Dispose()
    {
        if (IsDisposed) return;
        Disable();
        IsDisposed = true;
    }
}
