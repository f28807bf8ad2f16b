/*
 * Turns configuration table bytes into JSON through the game's own record readers. Run looks at
 * the first bytes of the file: a zip archive goes through Bundle and becomes one JSON object keyed
 * by table name, while other content is taken as a single table named by its file. Both paths end
 * in TryDump, which picks a reader from the start of the name, demands that it use up the bytes,
 * and passes the rows to a writer. The writers share Write, which wraps the records in an array.
 * Output is written only after the reading has succeeded, so a failed table leaves no partial
 * JSON.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Game.Model;
using MapleLane.Game.Places;

namespace MapleLane.Game.Data;

/// <summary>
/// "tables dump FILE": prints a configuration table as JSON, one object per record with the record's field names, so
/// content authors can check what the game reads. FILE is "item.bytes" or "compose.bytes" (as stored, or with the
/// altered byte already restored), "scripttype.bytes", or the configuration bundle itself (every table it holds).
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

        // A zip archive starts with the letters PK, so the content and not the file name decides
        // that this is a bundle. The length test comes first to keep the indexing within a very
        // short file.
        if (data.Length >= 4 && data[0] == 'P' && data[1] == 'K')
        {
            var bundle = Bundle.FromBytes(data, Path.GetFileName(path), null, out var why);
            if (bundle == null) { errors.WriteLine($"tables dump: {why}"); return 1; }
            var tables = bundle.LoadAllTextAssets();
            if (tables.Length == 0) { errors.WriteLine($"tables dump: {path} holds no tables"); return 1; }
            var sb = new StringBuilder("{\n");
            var first = true;
            foreach (var table in tables)
            {
                // Lowered because the prefix tests are ordinal: an asset named "Item" becomes
                // "item.bytes" and matches.
                var name = (table.Name + ".bytes").ToLowerInvariant();
                if (!IsKnown(name))
                {
                    // The game skips a file it has no reader for, and so does the dump.
                    errors.WriteLine($"tables dump: {name} is not a table the game reads; left out");
                    continue;
                }
                // One unreadable table fails the whole run; the tables gathered in sb before it
                // are dropped.
                if (!TryDump(name, table.Bytes, out var json, out var err)) { errors.WriteLine("tables dump: " + err); return 1; }
                if (!first) sb.Append(",\n");
                first = false;
                // Shifts the nested JSON two spaces right at its line breaks. Line breaks inside
                // string values are written as escapes, so only the layout changes.
                sb.Append("  ").Append(JsonSerializer.Serialize(name)).Append(": ").Append(json.Replace("\n", "\n  ", StringComparison.Ordinal));
            }
            // If no table was kept, first is still true and the result is an empty object, still
            // with exit code 0.
            output.Write(sb.Append(first ? "}\n" : "\n}\n").ToString());
            return 0;
        }

        // The read limit above had to leave room for a bundle; a single table has this limit of
        // its own.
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

    /// <summary>
    /// Tests the same three prefixes as TryDump, so a name accepted here is not refused there as
    /// unknown.
    /// </summary>
    static bool IsKnown(string tableName) =>
        tableName.StartsWith("item", StringComparison.Ordinal) || tableName.StartsWith("compose", StringComparison.Ordinal)
        || tableName.StartsWith(ScriptTypePrefix, StringComparison.Ordinal);

    static readonly string ScriptTypePrefix = Path.GetFileNameWithoutExtension(ItemFactory.SCRIPT_TYPE_TABLE);

    /// <summary>The table as JSON; a stored table has its altered byte restored first, a plain one is read as it is.</summary>
    public static bool TryDump(string tableName, byte[] bytes, out string json, out string error)
    {
        json = "";
        // Only the start of the name counts, so "item_new.bytes" is read as an item table. The
        // name must already be in lower case.
        var isItems = tableName.StartsWith("item", StringComparison.Ordinal);
        var isCompose = tableName.StartsWith("compose", StringComparison.Ordinal);
        var isScriptTypes = tableName.StartsWith(ScriptTypePrefix, StringComparison.Ordinal);
        if (!isItems && !isCompose && !isScriptTypes)
        {
            error = $"{tableName} is not a known table (item.bytes, compose.bytes or {ItemFactory.SCRIPT_TYPE_TABLE})";
            return false;
        }
        var table = isItems ? SceneModel.ITEM_TABLE : isCompose ? SceneModel.COMPOSE_TABLE : ItemFactory.SCRIPT_TYPE_TABLE;
        string firstError = "";
        // The restored reading is tried first, then the bytes as given. For a plain table whose
        // third byte is 0, the first pass turns that byte into 0xA7, which gives a far larger
        // record count; the reading then fails and the second pass gets the true count.
        foreach (var restore in new[] { true, false })
        {
            // Apply changes the array in place, so each pass works on its own copy; otherwise the
            // second pass would see the first one's change and the caller's bytes would be
            // altered.
            var copy = (byte[])bytes.Clone();
            if (restore) TableScramble.Apply(copy);
            using var ms = new TableStream(copy);
            if (isItems)
            {
                var rows = SceneModel.TryReadTable(ms, table, ItemData.MIN_RECORD_BYTES, ItemData.Read, out error);
                // Rows alone are not enough: the reader must also stop exactly at the end, or a
                // wrong record count that happens to be too small would pass as a shorter table.
                if (rows != null && ms.Position == ms.Length) { json = Items(rows); return true; }
            }
            else if (isCompose)
            {
                var rows = SceneModel.TryReadTable(ms, table, 6, ComposeData.Read, out error);
                if (rows != null && ms.Position == ms.Length) { json = Compose(rows); return true; }
            }
            else
            {
                var rows = SceneModel.TryReadTable(ms, table, 4, ParseUtil.ReadInt32, out error);
                if (rows != null && ms.Position == ms.Length) { json = Write(w => { foreach (var t in rows) w.WriteNumberValue(t); }); return true; }
            }
            // Reached with an empty error when the records were read but bytes were left over, so
            // the message is made here.
            if (error.Length == 0) error = $"configuration table {table} has {ms.Length - ms.Position} bytes after its last record";
            // The caller gets the error of the restored reading. For a stored table the second
            // pass fails on the altered count, and its message would hide the real cause.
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
                // Field values arrive as objects, so the runtime type picks the JSON form. A new
                // field type in ItemFields needs a case here, since a property name must be
                // followed by a value.
                switch (f.Get(r))
                {
                    case null: w.WriteNullValue(); break;
                    case string s: w.WriteStringValue(s); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case byte b: w.WriteNumberValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    // Written raw so that Number controls the text, including null for values JSON
                    // cannot express.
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
                    // Only red, green and blue are written, two hex digits each: 255, 128, 0 gives
                    // "#ff8000".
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

    /// <summary>
    /// "R" gives text that parses back to the same float, and the invariant culture keeps the
    /// decimal point a dot. NaN and the infinities have no JSON number, so they become null.
    /// </summary>
    static string Number(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null";

    static string Write(Action<Utf8JsonWriter> records)
    {
        using var ms = new MemoryStream();
        // The inner block must end before the bytes are taken: disposing the writer flushes what
        // it still buffers into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            records(w);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
