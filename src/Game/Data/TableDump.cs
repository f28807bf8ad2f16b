using System.Globalization;
using System.Text;
using System.Text.Json;
using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Game.Model;

namespace MapleLane.Game.Data;

/// <summary>
/// "tables dump FILE": prints a configuration table as JSON, one object per record with the record's field names, so
/// content authors can check what the game reads. FILE is "item.bytes" or "compose.bytes" (as stored, or with the
/// altered byte already restored), or the configuration bundle itself (both tables).
/// </summary>
public static class TableDump
{
    /// <summary>Writes the JSON to <paramref name="output"/>; problems go to <paramref name="errors"/>. Returns the exit code (0 or 1).</summary>
    public static int Run(string path, TextWriter output, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        byte[] data;
        // Capped: a device that never ends or a huge file is refused, never read into memory whole.
        try { data = MapleLane.Engine.Platform.CappedFile.ReadAll(path, Bundle.MaxEntryBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            errors.WriteLine($"tables dump: cannot read {path}: {e.Message}");
            return 1;
        }

        if (data.Length >= 4 && data[0] == 'P' && data[1] == 'K')
        {
            var bundle = Bundle.FromBytes(data, Path.GetFileName(path), null, out var why);
            if (bundle == null) { errors.WriteLine($"tables dump: {why}"); return 1; }
            var tables = bundle.LoadAllTextAssets();
            if (tables.Length == 0) { errors.WriteLine($"tables dump: {path} holds no tables"); return 1; }
            var sb = new StringBuilder("{\n");
            for (var i = 0; i < tables.Length; i++)
            {
                var name = (tables[i].Name + ".bytes").ToLowerInvariant();
                if (!TryDump(name, tables[i].Bytes, out var json, out var err)) { errors.WriteLine("tables dump: " + err); return 1; }
                sb.Append("  ").Append(JsonSerializer.Serialize(name)).Append(": ").Append(json.Replace("\n", "\n  ", StringComparison.Ordinal));
                sb.Append(i + 1 < tables.Length ? ",\n" : "\n");
            }
            output.Write(sb.Append("}\n").ToString());
            return 0;
        }

        if (data.Length > Compressor.MaxTableBytes)
        {
            errors.WriteLine($"tables dump: {path} is larger than any table ({Compressor.MaxTableBytes} bytes)");
            return 1;
        }
        if (!TryDump(Path.GetFileName(path).ToLowerInvariant(), data, out var text, out var error))
        {
            errors.WriteLine("tables dump: " + error);
            return 1;
        }
        output.Write(text);
        output.Write('\n');
        return 0;
    }

    /// <summary>The table as JSON; a stored table has its altered byte restored first, a plain one is read as it is.</summary>
    public static bool TryDump(string tableName, byte[] bytes, out string json, out string error)
    {
        json = "";
        var isItems = tableName.StartsWith("item", StringComparison.Ordinal);
        var isCompose = tableName.StartsWith("compose", StringComparison.Ordinal);
        if (!isItems && !isCompose)
        {
            error = $"{tableName} is not a known table (item.bytes or compose.bytes)";
            return false;
        }
        var table = isItems ? SceneModel.ITEM_TABLE : SceneModel.COMPOSE_TABLE;
        string firstError = "";
        foreach (var restore in new[] { true, false })
        {
            var copy = (byte[])bytes.Clone();
            if (restore) TableScramble.Apply(copy);
            using var ms = new TableStream(copy);
            if (isItems)
            {
                var rows = SceneModel.TryReadTable(ms, table, ItemData.MIN_RECORD_BYTES, ItemData.Read, out error);
                if (rows != null && ms.Position == ms.Length) { json = Items(rows); return true; }
            }
            else
            {
                var rows = SceneModel.TryReadTable(ms, table, 6, ComposeData.Read, out error);
                if (rows != null && ms.Position == ms.Length) { json = Compose(rows); return true; }
            }
            if (error.Length == 0) error = $"configuration table {table} has {ms.Length - ms.Position} bytes after its last record";
            if (restore) firstError = error;
        }
        error = firstError;
        return false;
    }

    static string Items(ItemData[] rows) => Write(w =>
    {
        foreach (var r in rows)
        {
            w.WriteStartObject();
            foreach (var f in ItemFields.All)
            {
                w.WritePropertyName(f.Name);
                switch (f.Get(r))
                {
                    case null: w.WriteNullValue(); break;
                    case string s: w.WriteStringValue(s); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case byte b: w.WriteNumberValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case float x: w.WriteRawValue(Number(x)); break;
                    case int[] a:
                        w.WriteStartArray();
                        foreach (var v in a) w.WriteNumberValue(v);
                        w.WriteEndArray();
                        break;
                    case string[] a:
                        w.WriteStartArray();
                        foreach (var v in a) w.WriteStringValue(v);
                        w.WriteEndArray();
                        break;
                    case Rgba32 c: w.WriteStringValue($"#{c.R:x2}{c.G:x2}{c.B:x2}"); break;
                }
            }
            w.WriteEndObject();
        }
    });

    static string Compose(ComposeData[] rows) => Write(w =>
    {
        foreach (var r in rows)
        {
            w.WriteStartObject();
            w.WriteString("id1", r.id1);
            w.WriteString("id2", r.id2);
            w.WriteString("id3", r.id3);
            w.WriteEndObject();
        }
    });

    static string Number(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null";

    static string Write(Action<Utf8JsonWriter> records)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            records(w);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
