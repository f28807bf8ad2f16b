using System.IO.Compression;
using System.Text.Json;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Assets;

/// <summary>
/// One opened asset bundle (a zip archive with "bundle.json", templates, atlases, text files and fonts). Opening reads
/// and decodes the file off the main thread and delivers on it; templates are built on the main thread when loaded.
/// </summary>
public sealed class Bundle
{
    public const string IndexFile = "bundle.json";
    public const string TemplateExtension = ".prefab";
    /// <summary>Largest file a bundle may hold once unpacked.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    /// <summary>Largest bundle file the reader opens.</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    readonly BundleContents contents;
    readonly EngineContext? engine;
    readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);

    Bundle(string path, BundleContents contents, EngineContext? engine)
    {
        Path = path;
        this.contents = contents;
        this.engine = engine;
    }

    /// <summary>The relative path it was opened with (its name in the manifest).</summary>
    public string Path { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Asset names in the bundle's order.</summary>
    public IReadOnlyList<string> AssetNames
    {
        get
        {
            var names = new List<string>(contents.Assets.Count);
            foreach (var a in contents.Assets) names.Add(a.Name);
            return names;
        }
    }

    // ---- opening ----

    /// <summary>Opens a bundle of the current context's asset folder off the main thread; the request is done at a later frame.</summary>
    public static BundleRequest OpenAsync(string relativePath)
    {
        var ctx = EngineContext.Current;
        return OpenAsync(ctx, ctx.Services.Paths.AssetFolder, relativePath);
    }

    public static BundleRequest OpenAsync(EngineContext context, string assetFolder, string relativePath)
    {
        var request = new BundleRequest(relativePath);
        var full = AssetPaths.Resolve(assetFolder, relativePath, out var pathError);
        if (full == null)
        {
            context.Post(() => request.Complete(null, $"bundle path '{relativePath}' refused: {pathError}"));
            return request;
        }
        request.StartedOn(context);
        context.RunInBackground(() =>
        {
            var c = ReadFile(full, relativePath, out var error);
            request.SetReady(() =>
            {
                if (c == null) { request.Complete(null, error); return; }
                var b = new Bundle(relativePath, c, context);
                OpenBundles.Of(context).Add(b);
                request.Complete(b, null);
            });
            context.Post(request.FinishReady);
        });
        return request;
    }

    /// <summary>Opens a bundle at once on the calling thread (tools, benchmarks); registered in <paramref name="context"/> when given.</summary>
    public static Bundle? Open(string fullPath, string relativePath, EngineContext? context, out string error)
    {
        var c = ReadFile(fullPath, relativePath, out error);
        if (c == null) return null;
        var b = new Bundle(relativePath, c, context);
        if (context != null) OpenBundles.Of(context).Add(b);
        return b;
    }

    /// <summary>Opens bundle bytes already in memory (tests, tools).</summary>
    public static Bundle? FromBytes(byte[] zip, string relativePath, EngineContext? context, out string error)
    {
        using var ms = new MemoryStream(zip, writable: false);
        var c = BundleContents.Read(ms, relativePath, out error);
        if (c == null) return null;
        var b = new Bundle(relativePath, c, context);
        if (context != null) OpenBundles.Of(context).Add(b);
        return b;
    }

    static BundleContents? ReadFile(string fullPath, string label, out string error)
    {
        try
        {
            if (!File.Exists(fullPath)) { error = $"bundle {label} not found"; return null; }
            using var fs = MapleLane.Engine.Platform.RegularFile.OpenRead(fullPath);
            if (!fs.CanSeek || fs.Length > MaxBundleBytes) { error = $"bundle {label} is not a bundle file (larger than {MaxBundleBytes} bytes, or not a plain file)"; return null; }
            return BundleContents.Read(fs, label, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"bundle {label} could not be read: {e.Message}";
            return null;
        }
        catch (Exception e)
        {
            // Whatever else goes wrong (a library the reader needs cannot be loaded, a fault of its own) ends this open
            // with its reason: the load that waits for it must never wait for ever.
            error = $"bundle {label} could not be opened: {Reason(e)}";
            return null;
        }
    }

    /// <summary>The exception that really happened, as "Type: message", through the wrappers of loaders and parallel loops.</summary>
    internal static string Reason(Exception e)
    {
        while (e is AggregateException { InnerExceptions.Count: 1 } or TypeInitializationException or System.Reflection.TargetInvocationException
               && e.InnerException != null)
            e = e.InnerException;
        // A library that cannot be loaded lists every place it was looked for, one per line: the first line says it.
        var message = e.Message;
        var end = message.IndexOf('\n');
        return e.GetType().Name + ": " + (end < 0 ? message : message[..end].TrimEnd());
    }

    // ---- loading ----

    /// <summary>
    /// Loads an asset by name, case-insensitively and with or without ".prefab": a template (a prototype node tree, to be
    /// instantiated), a text asset, a font, the manifest, or a sprite. Null when there is none. Main thread.
    /// </summary>
    public object? LoadAsset(string name)
    {
        if (IsUnloaded) return null;
        var entry = contents.Find(name);
        if (entry == null) return FindSpriteIgnoreCase(name);
        if (loaded.TryGetValue(entry.Name, out var done)) return done;
        object? asset = entry.Kind switch
        {
            AssetKind.Template => BuildTemplate(entry),
            _ => entry.Data,
        };
        loaded[entry.Name] = asset;
        return asset;
    }

    /// <summary>Loads an asset at the start of the next frame (at once outside a running context).</summary>
    public AssetRequest LoadAssetAsync(string name)
    {
        var request = new AssetRequest(name);
        if (engine == null || IsUnloaded) request.Complete(LoadAsset(name));
        else engine.Post(() => request.Complete(LoadAssetOrNull(engine, name)));
        return request;
    }

    /// <summary>A load that fails in a way of its own (a template that cannot be built) ends as an asset not there, with its line: never a load that waits for ever.</summary>
    object? LoadAssetOrNull(EngineContext context, string name)
    {
        try
        {
            return LoadAsset(name);
        }
        catch (Exception e)
        {
            context.Logger.Error($"bundle {Path}: {name} could not be loaded: {Reason(e)}");
            return null;
        }
    }

    public bool Contains(string name) => contents.Find(name) != null;

    /// <summary>Every sprite of the bundle, atlas by atlas in the bundle's order.</summary>
    public Sprite[] LoadAllSprites() => IsUnloaded ? [] : (Sprite[])contents.Sprites.Clone();

    /// <summary>Every text asset of the bundle, in the bundle's order.</summary>
    public TextAsset[] LoadAllTextAssets()
    {
        if (IsUnloaded) return [];
        var list = new List<TextAsset>();
        foreach (var a in contents.Assets)
            if (a.Kind == AssetKind.Text) list.Add((TextAsset)a.Data!);
        return list.ToArray();
    }

    /// <summary>A sprite by its exact name.</summary>
    public Sprite? FindSprite(string name) => contents.SpritesByName.TryGetValue(name, out var s) ? s : null;

    Sprite? FindSpriteIgnoreCase(string name)
    {
        foreach (var s in contents.Sprites)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    SceneNode? BuildTemplate(AssetEntry entry)
    {
        var ctx = engine ?? EngineContext.CurrentOrNull;
        if (ctx == null) throw new InvalidOperationException("templates are built inside an engine context");
        var doc = (JsonDocument)entry.Data!;
        return TemplateReader.Read(doc.RootElement, new TemplateReadContext(Path + "/" + entry.Name, this, ctx), ctx);
    }

    /// <summary>Closes the bundle. What was loaded from it stays usable; with <paramref name="unloadAllLoaded"/> the bundle also forgets it.</summary>
    public void Unload(bool unloadAllLoaded)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoaded) loaded.Clear();
        if (engine != null) OpenBundles.Of(engine).Remove(this);
    }

    /// <summary>Frees loaded assets nothing references any more (counted for the log and tests; see <see cref="CollectSoon"/>).</summary>
    public static void ReleaseUnusedAssets(EngineContext context)
    {
        OpenBundles.Of(context).ReleaseCount++;
        CollectSoon(context);
    }

    /// <summary>
    /// Frees, at the start of the next frame, what a destroyed screen or place loaded and nothing references any more:
    /// its templates and atlases, and with them the renderer's copies of the atlases (the renderer frees the copy of a
    /// texture once the texture is collected). A node's destroy takes effect at the end of the frame, so the collection
    /// waits for it; it runs once however often it is asked for in a frame, in the background where the runtime can.
    /// </summary>
    public static void CollectSoon(EngineContext context)
    {
        var open = OpenBundles.Of(context);
        if (open.CollectPending) return;
        open.CollectPending = true;
        context.Post(() =>
        {
            open.CollectPending = false;
            open.CollectCount++;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        });
    }

    public override string ToString() => Path;
}

enum AssetKind { Template, Text, Font, Manifest }

/// <summary>The CRC-32 of zip entries (IEEE polynomial, as recorded in a zip's directory).</summary>
static class ZipCrc
{
    static readonly uint[] Table = Make();

    static uint[] Make()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

sealed class AssetEntry(string name, string file, AssetKind kind, object? data)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public AssetKind Kind { get; } = kind;
    public object? Data { get; } = data;
}

/// <summary>The decoded contents of a bundle file, built off the main thread.</summary>
sealed class BundleContents
{
    public readonly List<AssetEntry> Assets = new();
    public readonly Dictionary<string, AssetEntry> ByName = new(StringComparer.OrdinalIgnoreCase);
    public Sprite[] Sprites = [];
    public readonly Dictionary<string, Sprite> SpritesByName = new(StringComparer.Ordinal);

    public AssetEntry? Find(string name)
    {
        if (ByName.TryGetValue(name, out var e)) return e;
        if (name.EndsWith(Bundle.TemplateExtension, StringComparison.OrdinalIgnoreCase))
            return ByName.TryGetValue(name[..^Bundle.TemplateExtension.Length], out e) ? e : null;
        return ByName.TryGetValue(name + Bundle.TemplateExtension, out e) ? e : null;
    }

    public static BundleContents? Read(Stream zipStream, string label, out string error)
    {
        try
        {
            using var zip = new ZipArchive(zipStream, ZipArchiveMode.Read, leaveOpen: true);
            var files = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                if (!AssetPaths.IsSafeRelative(e.FullName, out var why)) { error = $"bundle {label}: entry '{e.FullName}' refused ({why})"; return null; }
                files[e.FullName] = e;
            }
            if (!files.TryGetValue(Bundle.IndexFile, out var indexEntry)) { error = $"bundle {label} has no {Bundle.IndexFile}"; return null; }

            byte[]? Bytes(string file, out string err)
            {
                err = "";
                if (!AssetPaths.IsSafeRelative(file, out var why)) { err = $"file '{file}' refused ({why})"; return null; }
                if (!files.TryGetValue(file, out var ze)) { err = $"file '{file}' is missing"; return null; }
                if (ze.Length > Bundle.MaxEntryBytes) { err = $"file '{file}' is larger than {Bundle.MaxEntryBytes} bytes"; return null; }
                using var s = ze.Open();
                var buf = new byte[ze.Length];
                s.ReadExactly(buf);
                // A damaged bundle must never read as different content: the entry holds exactly its stated length,
                // and its bytes have the checksum the archive recorded for them.
                if (s.ReadByte() >= 0) { err = $"file '{file}' is longer than the bundle says (the bundle is damaged)"; return null; }
                if (ZipCrc.Of(buf) != ze.Crc32) { err = $"file '{file}' fails its checksum (the bundle is damaged)"; return null; }
                return buf;
            }

            // An atlas's file is read into a pooled buffer and decoded into native memory: opening a bundle leaves no
            // large arrays behind on the managed heap. The files are read one after another, then decoded side by side.
            Texture?[] DecodeAtlases(List<string?> atlasFiles, out string?[] errors)
            {
                var n = atlasFiles.Count;
                var buffers = new byte[]?[n];
                var lengths = new int[n];
                var textures = new Texture?[n];
                var errs = new string?[n];
                try
                {
                    for (var i = 0; i < n; i++)
                    {
                        var file = atlasFiles[i];
                        if (file == null) { errs[i] = "the atlas has no file name"; continue; }
                        if (!AssetPaths.IsSafeRelative(file, out var why)) { errs[i] = $"file '{file}' refused ({why})"; continue; }
                        if (!files.TryGetValue(file, out var ze)) { errs[i] = "the file is missing"; continue; }
                        if (ze.Length > Bundle.MaxEntryBytes) { errs[i] = $"the file is larger than {Bundle.MaxEntryBytes} bytes"; continue; }
                        lengths[i] = (int)ze.Length;
                        buffers[i] = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, lengths[i]));
                        using var s = ze.Open();
                        s.ReadExactly(buffers[i]!, 0, lengths[i]);
                    }
                    void Decode(int i)
                    {
                        if (buffers[i] == null) return;
                        try
                        {
                            textures[i] = PngCodec.Decode(buffers[i].AsSpan(0, lengths[i]), label + "/" + atlasFiles[i], out var perr);
                            if (textures[i] == null) errs[i] = perr ?? "the image cannot be read";
                        }
                        catch (Exception e)
                        {
                            // The image library itself failed (it cannot be loaded, or faulted): this atlas fails like a damaged one.
                            errs[i] = "the image cannot be decoded: " + Bundle.Reason(e);
                        }
                    }
                    if (n == 1) Decode(0);
                    else if (n > 1) Parallel.For(0, n, Decode);
                }
                finally
                {
                    foreach (var buf in buffers)
                        if (buf != null) System.Buffers.ArrayPool<byte>.Shared.Return(buf);
                }
                errors = errs;
                return textures;
            }

            var indexBytes = Bytes(Bundle.IndexFile, out var ierr);
            if (indexBytes == null) { error = $"bundle {label}: {ierr}"; return null; }
            using var index = JsonDocument.Parse(indexBytes);
            var root = index.RootElement;
            var c = new BundleContents();

            if (root.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
            {
                foreach (var a in assets.EnumerateArray())
                {
                    var name = TemplateJson.String(a, "name");
                    var kind = TemplateJson.String(a, "kind");
                    var file = TemplateJson.String(a, "file") ?? name;
                    if (name == null || kind == null || file == null) { error = $"bundle {label}: an asset entry lacks name or kind"; return null; }
                    AssetEntry? entry;
                    switch (kind)
                    {
                        case "template":
                            {
                                var b = Bytes(file, out var err);
                                if (b == null) { error = $"bundle {label}: {err}"; return null; }
                                entry = new AssetEntry(name, file, AssetKind.Template, JsonDocument.Parse(b));
                                break;
                            }
                        case "text":
                            {
                                var b = Bytes(file, out var err);
                                if (b == null) { error = $"bundle {label}: {err}"; return null; }
                                entry = new AssetEntry(name, file, AssetKind.Text, new TextAsset(name, b));
                                break;
                            }
                        case "manifest":
                            {
                                var b = Bytes(file, out var err);
                                if (b == null) { error = $"bundle {label}: {err}"; return null; }
                                entry = new AssetEntry(name, file, AssetKind.Manifest, ReadManifest(b));
                                break;
                            }
                        case "font":
                            {
                                var faces = new List<FontFace>();
                                if (a.TryGetProperty("faces", out var fl) && fl.ValueKind == JsonValueKind.Array)
                                    foreach (var f in fl.EnumerateArray())
                                    {
                                        var ff = TemplateJson.String(f, "file");
                                        var fb = ff == null ? null : Bytes(ff, out var err);
                                        if (fb == null) { error = $"bundle {label}: font face {ff ?? "?"} is missing"; return null; }
                                        faces.Add(new FontFace(TemplateJson.String(f, "name") ?? ff!, fb));
                                    }
                                else
                                {
                                    var fb = Bytes(file, out var err);
                                    if (fb == null) { error = $"bundle {label}: {err}"; return null; }
                                    faces.Add(new FontFace(name, fb));
                                }
                                entry = new AssetEntry(name, file, AssetKind.Font, new FontAsset(name, faces));
                                break;
                            }
                        default:
                            error = $"bundle {label}: asset '{name}' has an unknown kind '{kind}'";
                            return null;
                    }
                    c.Assets.Add(entry);
                    c.ByName.TryAdd(name, entry);
                    c.ByName.TryAdd(file, entry);
                }
            }

            var sprites = new List<Sprite>();
            if (root.TryGetProperty("atlases", out var atlases) && atlases.ValueKind == JsonValueKind.Array)
            {
                var atlasList = atlases.EnumerateArray().ToList();
                var decoded = DecodeAtlases(atlasList.Select(a => TemplateJson.String(a, "file")).ToList(), out var atlasErrors);
                for (var ai = 0; ai < atlasList.Count; ai++)
                {
                    var atlas = atlasList[ai];
                    var file = TemplateJson.String(atlas, "file");
                    var texture = decoded[ai];
                    if (texture == null)
                    {
                        foreach (var t in decoded) t?.PixelsUploaded();   // frees what was decoded for a bundle that fails
                        error = $"bundle {label}: atlas {file ?? "?"}: {atlasErrors[ai]}";
                        return null;
                    }
                    if (!atlas.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array) continue;
                    foreach (var s in list.EnumerateArray())
                    {
                        var sn = TemplateJson.String(s, "name");
                        if (sn == null || !s.TryGetProperty("rect", out var r) || r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 4)
                        { error = $"bundle {label}: a sprite of {file} lacks name or rect"; return null; }
                        var rect = new RectI(r[0].GetInt32(), r[1].GetInt32(), r[2].GetInt32(), r[3].GetInt32());
                        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
                        { error = $"bundle {label}: sprite {sn} lies outside its atlas"; return null; }
                        var pivot = s.TryGetProperty("pivot", out var pv) ? TemplateJson.Vector(pv, new Vec3(0.5f, 0.5f, 0), false) : new Vec3(0.5f, 0.5f, 0);
                        var sprite = new Sprite(sn, texture, rect, new Vec2(pivot.X, pivot.Y), TemplateJson.Float(s, "ppu", 100f));
                        sprites.Add(sprite);
                        c.SpritesByName.TryAdd(sn, sprite);
                    }
                }
            }
            c.Sprites = sprites.ToArray();
            error = "";
            return c;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or InvalidOperationException or FormatException
                                      or EndOfStreamException or ArgumentException or OverflowException)
        {
            error = $"bundle {label} is damaged: {e.Message}";
            return null;
        }
    }

    static BundleManifest ReadManifest(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        var entries = new List<KeyValuePair<string, string[]>>();
        if (doc.RootElement.TryGetProperty("bundles", out var bundles) && bundles.ValueKind == JsonValueKind.Object)
            foreach (var p in bundles.EnumerateObject())
            {
                var deps = new List<string>();
                if (p.Value.ValueKind == JsonValueKind.Array)
                    foreach (var d in p.Value.EnumerateArray())
                        if (d.ValueKind == JsonValueKind.String) deps.Add(d.GetString()!);
                entries.Add(new(p.Name, deps.ToArray()));
            }
        return new BundleManifest(entries);
    }
}
