using System.Globalization;
using System.Text;
using MapleLane.Engine;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;

namespace MapleLane.Game.Data;

/// <summary>The one place that touches persistent storage: a few stored preferences and the save file "archive_1.0".</summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string GAME_VERSION = "gameVersion";
    public const string MAP_VIEW_LAMP_OPEN = "mapViewLampOpen";
    public const string IS_ACCEPT_PRIVACY_POLICY = "isAcceptPrivacyPolicy";
    public const string NEVER_SHOW_AD = "neverShowAd";
    public const string ARCHIVE_KEY = "archive_1.0";
    /// <summary>Written first, then moved over the save file.</summary>
    public const string ARCHIVE_TMP = ARCHIVE_KEY + ".tmp";
    /// <summary>The previous save file, kept by every successful save.</summary>
    public const string ARCHIVE_BAK = ARCHIVE_KEY + ".bak";
    /// <summary>A copy of a save file that could not be read, kept before anything overwrites it.</summary>
    public const string ARCHIVE_BAD = ARCHIVE_KEY + ".bad";

    static IPreferences Prefs => EngineContext.Current.Services.Preferences;

    static string ArchivePath => ClientConfig.GetPersistentPath(ARCHIVE_KEY);

    public string gameVersion
    {
        get => Prefs.GetString(GAME_VERSION);
        set => Prefs.SetString(GAME_VERSION, value);
    }

    public bool IsMapViewLampOpen
    {
        get => Prefs.GetInt(MAP_VIEW_LAMP_OPEN) != 0;
        set => Prefs.SetInt(MAP_VIEW_LAMP_OPEN, value ? 1 : 0);
    }

    public bool IsAcceptPrivacyPolicy
    {
        get => Prefs.GetInt(IS_ACCEPT_PRIVACY_POLICY) != 0;
        set => Prefs.SetInt(IS_ACCEPT_PRIVACY_POLICY, value ? 1 : 0);
    }

    /// <summary>Stored inverted: 0 (or no key) means true.</summary>
    public bool IsNeverShowAd
    {
        get => Prefs.GetInt(NEVER_SHOW_AD) == 0;
        set => Prefs.SetInt(NEVER_SHOW_AD, value ? 0 : 1);
    }

    public string GetArchiveKey() => ARCHIVE_KEY;

    /// <summary>Compresses the archive text and writes it as the whole save file; false (logged) when either step fails.</summary>
    public bool SaveArchive(string data)
    {
        byte[] bytes;
        try
        {
            bytes = Compressor.Compress(data);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EncoderFallbackException or ArgumentException or OutOfMemoryException)
        {
            Log.Error("保存数据时发生异常：" + e.Message);
            return false;
        }
        return WriteData(ArchivePath, bytes);
    }

    /// <summary>The save file's bytes; null when there is none or it cannot be read.</summary>
    public byte[]? LoadArchive() => LoadData(ArchivePath);

    /// <summary>
    /// The archive text, or null when there is no save file or it cannot be read, decompressed or decoded. A damaged
    /// file is left where it is (and copied aside), so nothing is lost before the player's next save replaces it.
    /// </summary>
    public string? LoadArchiveText()
    {
        var bytes = LoadArchive();
        if (bytes == null) return null;
        try
        {
            return Compressor.UnCompress(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or IOException)
        {
            var aside = KeepArchiveAside();
            Log.Error($"the save file {ARCHIVE_KEY} cannot be read ({e.Message}); starting without it, the file is kept, copy: {aside}");
            return null;
        }
    }

    /// <summary>True when something stands where the save file goes (readable or not, even a folder).</summary>
    public bool HasArchive() => File.Exists(ArchivePath) || Directory.Exists(ArchivePath);

    /// <summary>True when a save file or the backup of one exists: the player has a town.</summary>
    public bool HasAnyArchive() => HasArchive() || File.Exists(ClientConfig.GetPersistentPath(ARCHIVE_BAK));

    /// <summary>Copies the save file to "archive_1.0.bad"; returns the copy's name, or why it could not be made.</summary>
    public string KeepArchiveAside()
    {
        var aside = ClientConfig.GetPersistentPath(ARCHIVE_BAD);
        if (Directory.Exists(ArchivePath)) return "(it is a folder, left where it is)";
        if (RegularFile.IsNeitherFileNorFolder(ArchivePath))
            return $"(it is {RegularFile.Describe(RegularFile.KindOf(ArchivePath))}, left where it is)";
        try
        {
            File.Copy(ArchivePath, aside, overwrite: true);
            return ARCHIVE_BAD;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not copy it aside: " + e.Message + ")";
        }
    }

    /// <summary>The prefix of the copies kept before a reset: "archive_1.0.before-reset-TIME".</summary>
    public const string BEFORE_RESET = ARCHIVE_KEY + ".before-reset-";

    /// <summary>
    /// Copies the save file (without one, its backup) to "archive_1.0.before-reset-TIME", a name nothing of the game
    /// writes or deletes afterwards. True with the copy's name, or with "" when there was no town to keep; false with
    /// the reason when the copy could not be made.
    /// </summary>
    public bool KeepArchiveBeforeReset(DateTime now, out string kept)
    {
        kept = "";
        var source = ArchivePath;
        if (RegularFile.KindOf(source) != FileKind.Plain) source = ClientConfig.GetPersistentPath(ARCHIVE_BAK);
        if (RegularFile.KindOf(source) != FileKind.Plain) return true;
        var stamp = BEFORE_RESET + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            for (var n = 1; ; n++)
            {
                var name = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
                var target = ClientConfig.GetPersistentPath(name);
                if (File.Exists(target) || Directory.Exists(target)) continue;
                File.Copy(source, target, overwrite: false);
                kept = name;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = e.Message;
            return false;
        }
    }

    /// <summary>The text of the backup kept by the last successful save; null when there is none or it is unreadable.</summary>
    public string? LoadBackupArchiveText()
    {
        var bytes = LoadData(ClientConfig.GetPersistentPath(ARCHIVE_BAK));
        if (bytes == null) return null;
        try
        {
            return Compressor.UnCompress(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or IOException)
        {
            Log.Error($"the backup {ARCHIVE_BAK} cannot be read either ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Puts the backup back as the save file, so the next save keeps it as its backup instead of the damaged file. It is
    /// written the way a save is (a temporary file moved over the damaged one), so a crash midway leaves one or the other.
    /// </summary>
    public bool RestoreBackupArchive()
    {
        var bytes = LoadData(ClientConfig.GetPersistentPath(ARCHIVE_BAK));
        if (bytes == null) return false;
        try
        {
            AtomicFile.Write(ArchivePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot put {ARCHIVE_BAK} back as {ARCHIVE_KEY}: {e.Message}");
            TryDelete(ArchivePath + ".tmp");
            return false;
        }
    }

    public void ClearArchive() => DeleteData(ArchivePath);

    /// <summary>
    /// Writes the bytes as the whole file at <paramref name="path"/>: into "path.tmp" first, flushed to disk, then moved
    /// over the file, whose previous content is kept as "path.bak". A failure leaves the previous file as it was.
    /// </summary>
    public bool WriteData(string path, byte[] bytes)
    {
        var backup = path + ".bak";
        if (RegularFile.IsNeitherFileNorFolder(backup))
        {
            // Never replaced: the save is still written whole (through its temporary file), only without a backup.
            Log.Warning($"{Path.GetFileName(backup)} is {RegularFile.Describe(RegularFile.KindOf(backup))}, not a plain file; it is left as it is and this save keeps no backup");
            backup = null;
        }
        try
        {
            AtomicFile.Write(path, bytes, backup);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error("保存数据时发生异常：" + e.Message);
            TryDelete(path + ".tmp");
            return false;
        }
    }

    /// <summary>
    /// Every byte of the file, or null when it does not exist or cannot be read (logged): a folder in its place, or a
    /// file larger than any save (<see cref="Compressor.MaxSaveBytes"/>).
    /// </summary>
    public byte[]? LoadData(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Log.Error($"cannot read {Path.GetFileName(path)}: it is a folder; it is left as it is");
                return null;
            }
            return File.Exists(path) ? CappedFile.ReadAll(path, Compressor.MaxSaveBytes) : null;
        }
        catch (NotPlainFileException e)
        {
            Log.Error($"cannot read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Log.Error($"cannot read {Path.GetFileName(path)}: {e.Message}; the file is left as it is");
            return null;
        }
    }

    /// <summary>Deletes the file; what is not a plain file (a folder, a named pipe) is left as it is.</summary>
    public void DeleteData(string path)
    {
        try
        {
            if (RegularFile.IsNeitherFileNorFolder(path))
            {
                Log.Error($"{Path.GetFileName(path)} is {RegularFile.Describe(RegularFile.KindOf(path))}, not a save file; it is left as it is");
                return;
            }
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"cannot delete {Path.GetFileName(path)}: {e.Message}");
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            if (RegularFile.KindOf(path) == FileKind.Plain) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Trace.LogWarning("left " + path + " behind: " + e.Message);
        }
    }

    public void SaveInt(string key, int val) => Prefs.SetInt(key, val);
    public int GetInt(string key) => Prefs.GetInt(key);
    public void SaveFloat(string key, float val) => Prefs.SetFloat(key, val);
    public float GetFloat(string key) => Prefs.GetFloat(key);
    public void SaveString(string key, string val) => Prefs.SetString(key, val);
    public string GetString(string key) => Prefs.GetString(key);
}
