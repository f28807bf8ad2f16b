/*
 * Compiles the content sources into bundle files, rewriting just those whose inputs changed. Run
 * first compiles templates, tables, the font list and the manifest in memory, and queues for each
 * bundle a function that hashes its inputs and an action that fills it. It then walks the queue,
 * compares each hash with the saved state, and fills, zips and writes the bundles that differ.
 * Because compiling comes first, an error found there stops the run before any bundle is written.
 * Sprites, cached rasters and item ids named by layouts are shared through fields, which Needs
 * also reaches while templates compile.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MapleLane.Engine.Assets;
using MapleLane.Game.Data;
using MapleLane.Game.Places;
using MapleLane.Game.Loading;
using YamlDotNet.RepresentationModel;
using Synth = MapleLane.Tools.SoundSynth.SoundSynth;

namespace MapleLane.ContentBuilder;

/// <summary>
/// Builds the asset folder from content/: template, atlas, configuration, font and manifest bundles. Unchanged
/// bundles are not rebuilt (a hash of each bundle's inputs is kept beside the output); the same sources always give
/// the same bytes.
/// </summary>
public sealed class ContentBuild
{
    public const string ManifestBundle = "StreamingAssets";
    public const string FontBundle = "assets/font/myfont";
    public const string SharedAtlasPrefix = "assets/sprite/";

    /// <summary>
    /// Two folders share the prefix "prefabs/model/", so a file name used in both makes the same
    /// bundle path, which Run rejects.
    /// </summary>
    static readonly (string Folder, string Prefix)[] TemplateFolders =
    [
        ("models", "prefabs/model/"),
        ("character", "prefabs/model/"),
        ("maps", "prefabs/map/"),
        ("ui", "prefabs/ui/"),
        ("effects", "assets/effect/"),
    ];

    readonly Sources sources;
    readonly string outDir;
    readonly IReadOnlyList<string> fontFolders;
    /// <summary>
    /// Keyed by file name without extension. FindSprites fills it before any template compiles, and
    /// UseSprite looks names up here.
    /// </summary>
    readonly Dictionary<string, SvgSource> svgs = new(StringComparer.Ordinal);
    /// <summary>
    /// A sprite may be needed for its bounds during compiling and again for its atlas; keeping the
    /// raster means it is drawn once.
    /// </summary>
    readonly Dictionary<string, RasterSprite> rasters = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates compile before the item table is read, so ids are queued with a ready-made error
    /// that still knows its source position. Run throws the first whose id the table lacks.
    /// </summary>
    readonly List<(string Id, BuildException Missing)> layoutIds = new();

    /// <summary>
    /// The full path matters because bundle paths, the lock and the state file are all derived from
    /// it, and RemoveStale compares full paths as strings.
    /// </summary>
    public ContentBuild(string contentRoot, string outDir, IReadOnlyList<string>? fontFolders = null)
    {
        sources = new Sources(contentRoot);
        this.outDir = Path.GetFullPath(outDir);
        this.fontFolders = fontFolders ?? FontFaces.SearchFolders();
    }

    /// <summary>Bundles written by the last run (the others were up to date).</summary>
    public List<string> Rebuilt { get; } = new();
    /// <summary>
    /// Counts up-to-date bundles and the manifest too, but not the sound clips.
    /// </summary>
    public int BundleCount { get; private set; }

    /// <summary>
    /// Call it once per instance: svgs, layoutIds and Rebuilt are not cleared, and a second call
    /// would report the first sprite it finds as a duplicate of itself.
    /// </summary>
    public void Run()
    {
        // Has to come before ToolSignature reads the component registry and before templates
        // compile.
        TemplateComponents.Register();
        Directory.CreateDirectory(outDir);
        // Held until Run returns or throws, so two builds into the same folder take turns instead
        // of mixing their temporary files and state.
        using var buildLock = TakeLock(outDir + ".lock");
        var state = LoadState();
        var newState = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var toolSignature = ToolSignature();

        FindSprites();
        // Hash runs for each bundle on each run, Fill just for those to be written. Costly work
        // such as packing atlases and reading font files therefore belongs in Fill.
        var bundles = new List<(BundleOutput Bundle, Func<string> Hash, Action Fill)>();

        // Templates.
        var models = new HashSet<string>(StringComparer.Ordinal);
        var effects = new HashSet<string>(StringComparer.Ordinal);
        var seenPaths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (folder, prefix) in TemplateFolders)
            foreach (var file in sources.Files(folder, "*.yaml"))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                var path = prefix + stem.ToLowerInvariant();
                var display = sources.Display(file);
                // '#' is barred because sprite references use it to part the bundle path from the
                // sprite name.
                if (!AssetPaths.IsSafeRelative(path, out _) || stem.Contains(' ') || stem.Contains('#'))
                    throw new BuildException(display, 1, $"'{stem}' cannot name a bundle (use letters, digits, '_' and '-')");
                // Paths are lower-cased, so Town.yaml and town.yaml in one folder would also
                // collide here.
                if (seenPaths.TryGetValue(path, out var other)) throw new BuildException(display, 1, $"bundle {path} is also made by {other}");
                seenPaths[path] = display;
                if (prefix == "prefabs/model/") models.Add(stem.ToLowerInvariant());
                if (prefix == "assets/effect/") effects.Add(stem.ToLowerInvariant());
                var src = new YamlSource(file, display);
                var bundle = new BundleOutput(path);
                var needs = new Needs(this, bundle);
                // Layout fragments: content/layouts/<template>/*.yaml add entries to the template's "Item" node.
                var fragments = sources.Files(Path.Combine("layouts", stem), "*.yaml").Select(f => new YamlSource(f, sources.Display(f))).ToList();
                // Runs even if the bundle turns out unchanged: the JSON is part of its hash, and
                // compiling also fills OwnSprites and the dependencies that the manifest needs.
                var json = TemplateCompiler.Compile(src, stem, needs, fragments);
                var asset = stem.ToLowerInvariant() + Bundle.TemplateExtension;
                // Just the template's own sprites count here. An edit to a shared SVG changes the
                // shared atlas's hash, and this one only if it alters the compiled JSON.
                bundles.Add((bundle,
                    () => Hash(toolSignature, path, json, SpriteInputs(needs.OwnSprites)),
                    () =>
                    {
                        bundle.Assets.Add((asset, "template", asset));
                        bundle.Files.Add((asset, json));
                        AddAtlases(bundle, needs.OwnSprites);
                    }));
            }

        // Shared atlases: every sprite under sprites/shared/<atlas>/.
        var shared = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var s in svgs.Values)
            if (s.SharedAtlas != null)
            {
                if (!shared.TryGetValue(s.SharedAtlas, out var l)) shared[s.SharedAtlas] = l = new List<string>();
                l.Add(s.Name);
            }
        foreach (var (atlas, names) in shared)
        {
            // Sorting makes the hash independent of the order in which the sprites were found.
            names.Sort(StringComparer.Ordinal);
            var bundle = new BundleOutput(SharedAtlasPrefix + atlas);
            bundles.Add((bundle, () => Hash(toolSignature, bundle.Path, [], SpriteInputs(names)), () => AddAtlases(bundle, names)));
        }

        // The configuration tables.
        var items = new List<ItemRow>();
        foreach (var file in sources.Files(Path.Combine("tables", "items"), "*.yaml"))
            items.AddRange(TableCompiler.ReadItems(new YamlSource(file, sources.Display(file))));
        var composeFile = Path.Combine(sources.Root, "tables", "compose.yaml");
        var rules = File.Exists(composeFile) ? TableCompiler.ReadCompose(new YamlSource(composeFile, sources.Display(composeFile))) : new List<ComposeRow>();
        // Further rules, one file per family: content/tables/compose/*.yaml.
        foreach (var file in sources.Files(Path.Combine("tables", "compose"), "*.yaml"))
            rules.AddRange(TableCompiler.ReadCompose(new YamlSource(file, sources.Display(file))));
        if (items.Count == 0) throw new BuildException("content/tables/items", 0, "the item table has no kinds");
        // Needs the model and effect names gathered from the templates above, which are
        // lower-cased, as well as the sound names.
        TableCompiler.Check(items, rules, models, effects, ReadSoundNames());
        // Only now are the item kinds known, so the ids queued by layouts can be checked.
        var kindIds = new HashSet<string>(items.Select(r => r.Data.id), StringComparer.Ordinal);
        foreach (var (id, missing) in layoutIds)
            if (!kindIds.Contains(id)) throw missing;
        var itemBytes = TableCompiler.WriteItems(items);
        var composeBytes = TableCompiler.WriteCompose(rules);
        // Script types of classes outside the factory's table that the game registers: content/tables/scripttypes/*.yaml.
        var scriptTypes = new List<int>();
        foreach (var file in sources.Files(Path.Combine("tables", "scripttypes"), "*.yaml"))
            scriptTypes.AddRange(TableCompiler.ReadScriptTypes(new YamlSource(file, sources.Display(file))));
        var scriptTypeBytes = TableCompiler.WriteScriptTypes(scriptTypes);
        {
            var bundle = new BundleOutput(ConfigManager.CONFIG_BUNDLE);
            bundles.Add((bundle, () => Hash(toolSignature, bundle.Path, itemBytes, composeBytes, scriptTypeBytes), () =>
            {
                bundle.Assets.Add(("item", "text", "item.bytes"));
                bundle.Assets.Add(("compose", "text", "compose.bytes"));
                bundle.Files.Add(("item.bytes", itemBytes));
                bundle.Files.Add(("compose.bytes", composeBytes));
                // With no script types the table is left out of the bundle altogether. Its bytes
                // still go into the hash, so adding the first type triggers a rebuild.
                if (scriptTypes.Count == 0) return;
                bundle.Assets.Add(("scripttype", "text", ItemFactory.SCRIPT_TYPE_TABLE));
                bundle.Files.Add((ItemFactory.SCRIPT_TYPE_TABLE, scriptTypeBytes));
            }));
        }

        // The font chain.
        var fontsFile = Path.Combine(sources.Root, "fonts.yaml");
        if (!File.Exists(fontsFile)) throw new BuildException("content/fonts.yaml", 0, "the font list is missing");
        var faces = FontFaces.Find(new YamlSource(fontsFile, sources.Display(fontsFile)), fontFolders);
        {
            var bundle = new BundleOutput(FontBundle);
            // Stands in for the font data in the hash: name, path, length and write time are cheap
            // to get, and the files themselves are read only when the bundle is filled.
            var stamp = new StringBuilder();
            foreach (var f in faces)
            {
                var info = new FileInfo(f.Path);
                stamp.Append(CultureInfo.InvariantCulture, $"{f.Name}|{f.Path}|{info.Length}|{info.LastWriteTimeUtc.Ticks}\n");
            }
            bundles.Add((bundle, () => Hash(toolSignature, bundle.Path, Encoding.UTF8.GetBytes(stamp.ToString())), () =>
            {
                bundle.Assets.Add((FontFaces.PrimaryFile, "font", FontFaces.PrimaryFile));
                foreach (var f in faces)
                {
                    bundle.FontFaces.Add((f.Name, f.BundleFile));
                    bundle.Files.Add((f.BundleFile, File.ReadAllBytes(f.Path)));
                }
            }));
        }

        // The manifest: every bundle with all its dependencies.
        var manifestJson = ManifestJson(bundles.Select(b => b.Bundle));
        {
            var bundle = new BundleOutput(ManifestBundle);
            bundles.Add((bundle, () => Hash(toolSignature, bundle.Path, manifestJson), () =>
            {
                bundle.Assets.Add(("AssetBundleManifest", "manifest", "manifest.json"));
                bundle.Files.Add(("manifest.json", manifestJson));
            }));
        }

        BundleCount = bundles.Count;
        var produced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (bundle, hash, fill) in bundles)
        {
            var target = Path.Combine(outDir, bundle.Path);
            // Recorded before the up-to-date check, or RemoveStale would delete the bundles that
            // were skipped.
            produced.Add(Path.GetFullPath(target));
            var h = hash();
            newState[bundle.Path] = h;
            // A matching hash is not enough: a bundle deleted from the output folder has to be
            // made again.
            if (state.TryGetValue(bundle.Path, out var old) && old == h && File.Exists(target)) continue;
            fill();
            WriteAtomically(target, BundleWriter.Zip(bundle));
            Rebuilt.Add(bundle.Path);
        }
        RemoveStale(produced);
        BuildSounds();
        // Saved last, so a run that fails earlier, even in the sounds, leaves the old state. The
        // next run then finds the changed hashes again and repeats that work.
        SaveState(newState);
    }

    /// <summary>The clips of the resources folder "Audio/", synthesised from content/audio (only changed recipes are rendered again).</summary>
    void BuildSounds()
    {
        // Having no audio folder is allowed and simply builds no clips.
        var recipes = Path.Combine(sources.Root, "audio");
        if (!Directory.Exists(recipes)) return;
        var errors = new List<string>();
        var root = Path.GetFullPath(sources.Root).TrimEnd(Path.DirectorySeparatorChar);
        // Shortens the root to "content", as in other reports. It also removes a drive letter's
        // colon, which matters because FromReport takes the text before the first colon as the
        // file.
        void Report(string e) => errors.Add(e.Replace(root, "content", StringComparison.Ordinal));
        if (!Synth.BuildAll(recipes, Path.Combine(outDir, "Audio"), Report) || errors.Count > 0)
            throw BuildException.FromReport(errors.Count > 0 ? errors[0] : "content/audio:0: the sounds could not be built");
    }

    // ---- sprites ----

    void FindSprites()
    {
        foreach (var file in sources.Files("sprites", "*.svg"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var display = sources.Display(file);
            // Templates name a sprite without its folder, so names must be unique across the whole
            // sprites tree.
            if (svgs.TryGetValue(name, out var other)) throw new BuildException(display, 1, $"sprite name '{name}' is also used by {other.Display}");
            var rel = Path.GetRelativePath(Path.Combine(sources.Root, "sprites"), file).Replace('\\', '/').Split('/');
            // "shared/Tiles/grass.svg" has three parts and goes to atlas "tiles", as does anything
            // deeper in that folder. "shared/grass.svg" has just two, so it gets no shared atlas
            // and is packed into each template bundle that uses it.
            string? atlas = rel.Length >= 3 && rel[0] == "shared" ? rel[1].ToLowerInvariant() : null;
            svgs[name] = new SvgSource { Name = name, File = file, Display = display, SharedAtlas = atlas };
        }
    }

    /// <summary>
    /// The name must already be a key of svgs; an unknown one throws KeyNotFoundException.
    /// </summary>
    RasterSprite Raster(string name)
    {
        if (!rasters.TryGetValue(name, out var r)) rasters[name] = r = SvgSprites.Rasterise(svgs[name]);
        return r;
    }

    /// <summary>
    /// Yields each sprite's name and raw SVG bytes, so a renamed or edited sprite changes the hash
    /// without being rasterised. It is lazy: files are read as Hash walks the sequence.
    /// </summary>
    IEnumerable<byte[]> SpriteInputs(IEnumerable<string> names)
    {
        foreach (var n in names)
        {
            yield return Encoding.UTF8.GetBytes(n);
            yield return File.ReadAllBytes(svgs[n].File);
        }
    }

    /// <summary>
    /// Rasterises and packs the named sprites, adding one PNG and one index entry per page, from
    /// "atlas0.png" up. No names means no pages.
    /// </summary>
    void AddAtlases(BundleOutput bundle, IEnumerable<string> names)
    {
        var list = new List<RasterSprite>();
        foreach (var n in names) list.Add(Raster(n));
        if (list.Count == 0) return;
        var (pages, placements) = AtlasPacker.Pack(list, bundle.Path);
        for (var p = 0; p < pages.Count; p++)
        {
            var file = $"atlas{p}.png";
            bundle.Files.Add((file, PngCodec.Encode(pages[p].Width, pages[p].Height, pages[p].Rgba)));
            // Pack returns the placements sorted by name, and filtering keeps that order within
            // each page.
            bundle.Atlases.Add((file, placements.Where(x => x.Page == p).ToList()));
        }
    }

    /// <summary>
    /// Made once per template: it answers the compiler's questions and records what the template
    /// uses, for its hash, atlas and dependencies.
    /// </summary>
    sealed class Needs(ContentBuild build, BundleOutput bundle) : ITemplateNeeds
    {
        /// <summary>
        /// A sorted set, so a sprite used many times is packed once, and the order in the template
        /// does not affect the hash.
        /// </summary>
        public readonly SortedSet<string> OwnSprites = new(StringComparer.Ordinal);

        /// <summary>
        /// Returns the reference to write into the template. An own sprite "leaf" stays "leaf"; a
        /// shared "grass" in atlas "tiles" becomes "assets/sprite/tiles#grass" and makes that
        /// bundle a dependency.
        /// </summary>
        public string UseSprite(string name, YamlSource src, YamlNode at)
        {
            if (!build.svgs.TryGetValue(name, out var svg)) throw src.Error(at, $"sprite '{name}' has no SVG under content/sprites");
            if (svg.SharedAtlas == null)
            {
                OwnSprites.Add(name);
                return name;
            }
            var path = SharedAtlasPrefix + svg.SharedAtlas;
            bundle.Dependencies.Add(path);
            return path + "#" + name;
        }

        public void UseItem(string id, YamlSource src, YamlNode at) => build.layoutIds.Add((id, src.Error(at, $"layout places '{id}', which the item table lacks")));

        /// <summary>
        /// Gives the sprite's centre relative to its pivot, and its size, in units. For 64x32 px at
        /// 32 pixels per unit with pivot (0.5, 0), the size is 2 by 1 and the centre (0, 0.5). The
        /// sprite is rasterised here, during compiling, even if its bundle is up to date.
        /// </summary>
        public (float Cx, float Cy, float W, float H) SpriteBounds(string name)
        {
            var r = build.Raster(name);
            var w = r.Width / r.PixelsPerUnit;
            var h = r.Height / r.PixelsPerUnit;
            return ((0.5f - r.PivotX) * w, (0.5f - r.PivotY) * h, w, h);
        }
    }

    // ---- manifest, sounds ----

    static byte[] ManifestJson(IEnumerable<BundleOutput> bundles)
    {
        // Sorted by path so that the order of the queue does not reach the bytes. A bundle without
        // dependencies still gets an entry, with an empty array.
        var sorted = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var b in bundles) sorted[b.Path] = b.Dependencies;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("bundles");
            foreach (var (path, deps) in sorted)
            {
                w.WriteStartArray(path);
                foreach (var d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Collects the top-level keys of the recipe files for TableCompiler.Check. A missing folder
    /// gives an empty set, and a file whose root is not a mapping adds nothing.
    /// </summary>
    HashSet<string> ReadSoundNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Every recipe file of content/audio (the synthesiser reads them all).
        foreach (var file in Directory.Exists(Path.Combine(sources.Root, "audio"))
                     ? Directory.GetFiles(Path.Combine(sources.Root, "audio"), "*.yaml").Order(StringComparer.Ordinal)
                     : Enumerable.Empty<string>())
        {
            var src = new YamlSource(file, sources.Display(file));
            if (src.Root is YamlMappingNode m)
                foreach (var (key, _, _) in src.Entries(m)) names.Add(key);
        }
        return names;
    }

    // ---- incremental state, output ----

    static string ToolSignature()
    {
        var sb = new StringBuilder();
        // A module version id belongs to one compiled form of an assembly, so a code change in any
        // of these three alters every bundle's hash and the whole output is rebuilt.
        foreach (var t in new[] { typeof(ContentBuild), typeof(ConfigManager), typeof(Bundle) })
            sb.Append(t.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append('|');
        foreach (var entry in ComponentRegistry.All)
            sb.Append(entry.Type).Append(':').Append(string.Join(",", entry.Properties)).Append('|');
        return sb.ToString();
    }

    static string Hash(string signature, string path, byte[] first, params IEnumerable<byte[]> more)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(signature + "\n" + path + "\n"));
        sha.AppendData(first);
        foreach (var m in more)
        {
            // The length marks where each part ends; without it "ab", "c" and "a", "bc" would feed
            // the hash the same bytes.
            sha.AppendData(BitConverter.GetBytes(m.Length));
            sha.AppendData(m);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }


    static readonly JsonSerializerOptions StateJson = new() { WriteIndented = true };

    string StateFile => outDir + ".state.json";

    /// <summary>
    /// Maps bundle path to the hash of its inputs. With no file, or one that is not valid JSON, the
    /// result is empty, so every bundle is rebuilt.
    /// </summary>
    Dictionary<string, string> LoadState()
    {
        try
        {
            if (File.Exists(StateFile))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(StateFile)) ?? new();
        }
        catch (JsonException) { }
        return new Dictionary<string, string>();
    }

    /// <summary>
    /// Holds this run's bundles only, so entries for bundles no longer made drop out.
    /// </summary>
    void SaveState(SortedDictionary<string, string> state) =>
        WriteAtomically(StateFile, JsonSerializer.SerializeToUtf8Bytes(state, StateJson));

    static void WriteAtomically(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The temporary file lies in the target's folder, so the move is a rename on one volume
        // and a reader does not meet a half-written file.
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, data);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Deletes whatever this run did not account for, so nothing else may be kept in the output
    /// folder. Emptied folders stay.
    /// </summary>
    void RemoveStale(HashSet<string> produced)
    {
        foreach (var f in Directory.GetFiles(outDir, "*", SearchOption.AllDirectories))
        {
            var full = Path.GetFullPath(f);
            if (produced.Contains(full)) continue;
            // The clips are written by the synthesiser and are not in the produced set. The
            // closing separator keeps a sibling such as "AudioOld" from matching.
            if (full.StartsWith(Path.Combine(outDir, "Audio") + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            File.Delete(full);
        }
    }

    /// <summary>
    /// FileShare.None makes the open handle the lock; disposing it frees the lock, and the file
    /// stays behind. Tries again every 100 ms, and once three minutes have passed the filter no
    /// longer matches, so the IOException reaches the caller.
    /// </summary>
    static FileStream TakeLock(string path)
    {
        var until = DateTime.UtcNow.AddMinutes(3);
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(100); }
        }
    }
}
