using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Gameplay;

/// <summary>
/// Keeps the record book ("records.json") and the ghost files ("ghost_" + track id + ".json") in the data folder.
/// The book is read once and then served from memory.
/// </summary>
public static class RecordsStore
{
    public const string RecordsFileName = "records.json";
    public const string GhostPrefix = "ghost_";
    public const string DamagedSuffix = ".bad";

    private static string? directory;
    private static RecordBook? book;
    // Damaged files already reported this run: a broken ghost is read again at every start on its track.
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new Vector3Converter(), new QuaternionConverter() },
    };

    /// <summary>The folder of the files: the one set here, else the persistent data folder. Setting it drops the cached book.</summary>
    public static string Directory
    {
        get => directory ?? PersistentData.Path;
        set
        {
            directory = value;
            book = null;
            reported.Clear();
        }
    }

    /// <summary>Back to the persistent data folder with nothing cached (tests only).</summary>
    internal static void ResetForTests()
    {
        directory = null;
        book = null;
        reported.Clear();
    }

    public static string RecordsPath => Path.Combine(Directory, RecordsFileName);

    public static string GhostPath(string? trackId) => Path.Combine(Directory, GhostFileName(trackId));

    /// <summary>Longest ghost file name, in bytes of UTF-8: room is left for a writer's temporary name and kept-aside copies.</summary>
    public const int MaxGhostFileNameBytes = 230;

    /// <summary>
    /// "ghost_" + the id + ".json". An id that could leave the folder or is not a valid file name everywhere
    /// (separators, "..", reserved or control characters, a trailing dot or space) is percent-escaped instead. A name
    /// that would be too long becomes "ghost_%%" + the SHA-256 of the id; a missing id is "ghost_%.json". Plain names
    /// never hold a '%' and escaped ones only as "%XX", so every id has a file name of its own.
    /// </summary>
    public static string GhostFileName(string? trackId)
    {
        if (trackId is null) return GhostPrefix + "%.json";
        var name = GhostPrefix + (IsPlainFileNamePart(trackId) ? trackId : Escape(trackId)) + ".json";
        if (Encoding.UTF8.GetByteCount(name) <= MaxGhostFileNameBytes) return name;
        return GhostPrefix + "%%" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(trackId))) + ".json";
    }

    private const string ReservedChars = "/\\:*?\"<>|%";

    private static bool IsPlainFileNamePart(string id)
    {
        if (id.Contains("..", StringComparison.Ordinal)) return false;
        if (id.Length > 0 && (id[^1] == '.' || id[^1] == ' ')) return false;
        foreach (var c in id)
            if (c < 0x20 || c == 0x7f || ReservedChars.Contains(c) || char.IsSurrogate(c)) return false;
        return true;
    }

    // Only letters and digits of ASCII, '-' and '_' stay; every other byte of the UTF-8 form becomes %XX.
    // Escaped names always hold a '%', which plain ones never do, so two ids never share a file.
    private static string Escape(string id)
    {
        var sb = new StringBuilder(id.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(id))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'_')
                sb.Append((char)b);
            else
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The cached book; the first read loads it (missing or unreadable: an empty book).</summary>
    public static RecordBook Book
    {
        get
        {
            if (book is not null) return book;
            var loaded = ReadJson<RecordBook>(RecordsPath) ?? new RecordBook();
            loaded.Tracks ??= new();
            book = loaded;
            return book;
        }
    }

    public static TrackRecord? Get(string? trackId) => Book.Get(trackId);

    public static TrackRecord? Get(string? trackId, int gateCount) => Book.Get(trackId, gateCount);

    /// <summary>Submits a finished run; a new record is written, with its ghost when that holds more than one sample.</summary>
    public static bool Submit(string? trackId, float total, IReadOnlyList<float>? splits, GhostData? ghost)
    {
        var date = DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.CurrentCulture);
        if (!Book.Submit(trackId, total, splits, date)) return false;
        // The record names its run, and so does the ghost written with it: a ghost file that is not this run's (a
        // kill between the two writes, a failed ghost write, a recording too short to keep) is never paired with it.
        var runId = Guid.NewGuid().ToString("N");
        var record = Book.Get(trackId);
        if (record is not null) record.RunId = runId;
        WriteJson(RecordsPath, Book);
        if (ghost?.Samples is { Count: > 1 })
        {
            ghost.RunId = runId;
            WriteJson(GhostPath(trackId), ghost);
        }
        return true;
    }

    /// <summary>
    /// The stored ghost of a track's record, or none when the file is missing or unreadable, or holds another run
    /// than the record names.
    /// </summary>
    public static GhostData? LoadGhost(string? trackId)
    {
        var path = GhostPath(trackId);
        var ghost = ReadJson<GhostData>(path);
        if (ghost is null) return null;
        ghost.Samples ??= new();
        var record = Book.Get(trackId);
        if (record is null || !string.Equals(ghost.TrackId, trackId, StringComparison.Ordinal)
            || !string.Equals(ghost.RunId, record.RunId, StringComparison.Ordinal))
        {
            if (reported.Add(path)) Log.Info($"[Quarvelline] The ghost in {path} is not the run of the stored record; no ghost is shown.");
            return null;
        }
        var dropped = ghost.RepairSamples();
        if (dropped > 0 && reported.Add(path)) Log.Warning($"[Quarvelline] {path}: {dropped} ghost samples held numbers that are not finite and were left out.");
        return ghost;
    }

    private static T? ReadJson<T>(string path) where T : class
    {
        try
        {
            if (!File.Exists(path)) return null;
            var value = JsonSerializer.Deserialize<T>(RegularFile.ReadAllText(path), JsonOptions);
            return value ?? throw new JsonException("the file holds no object");
        }
        catch (Exception e)
        {
            if (reported.Add(path))
            {
                Log.Warning("[Quarvelline] Не удалось прочитать " + path + ": " + e.Message);
                // Kept aside before a later save replaces it, so the player's data is not lost unseen.
                var aside = AtomicFile.KeepAside(path, DamagedSuffix);
                if (aside is not null) Log.Info($"[Quarvelline] The unreadable file was kept as {aside}");
                else Log.Warning($"[Quarvelline] {path} could not be kept aside, so it is not replaced in this run.");
            }
            return null;
        }
    }

    private static void WriteJson<T>(string path, T value)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(value, JsonOptions));
            reported.Remove(path);
        }
        catch (Exception e)
        {
            Log.Warning("[Quarvelline] Не удалось сохранить " + path + ": " + e.Message);
        }
    }

    /// <summary>A vector as {"x":..,"y":..,"z":..}.</summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = Vector3.Zero;
            ReadObject(ref reader, options, (name, value) =>
            {
                switch (name)
                {
                    case "x": v.X = value; break;
                    case "y": v.Y = value; break;
                    case "z": v.Z = value; break;
                }
            });
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteNumber(writer, "x", value.X, options);
            WriteNumber(writer, "y", value.Y, options);
            WriteNumber(writer, "z", value.Z, options);
            writer.WriteEndObject();
        }
    }

    /// <summary>A rotation as {"x":..,"y":..,"z":..,"w":..}.</summary>
    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var q = Quaternion.Identity;
            ReadObject(ref reader, options, (name, value) =>
            {
                switch (name)
                {
                    case "x": q.X = value; break;
                    case "y": q.Y = value; break;
                    case "z": q.Z = value; break;
                    case "w": q.W = value; break;
                }
            });
            return q;
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteNumber(writer, "x", value.X, options);
            WriteNumber(writer, "y", value.Y, options);
            WriteNumber(writer, "z", value.Z, options);
            WriteNumber(writer, "w", value.W, options);
            writer.WriteEndObject();
        }
    }

    private delegate void MemberReader(string name, float value);

    private static void ReadObject(ref Utf8JsonReader reader, JsonSerializerOptions options, MemberReader member)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object for a vector");
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a member name");
            var name = reader.GetString()!.ToLowerInvariant();
            reader.Read();
            if (name.Length == 1 && "xyzw".Contains(name[0]))
                member(name, JsonSerializer.Deserialize<float>(ref reader, options));
            else
                reader.Skip();
        }
        throw new JsonException("unfinished vector");
    }

    private static void WriteNumber(Utf8JsonWriter writer, string name, float value, JsonSerializerOptions options)
    {
        writer.WritePropertyName(name);
        JsonSerializer.Serialize(writer, value, options);
    }
}
