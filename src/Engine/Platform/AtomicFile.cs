namespace MapleLane.Engine.Platform;

/// <summary>Writes a whole file so that a crash leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>Writes to "name.tmp", flushes it to disk, then moves it over the target; with <paramref name="backupPath"/> the previous file is kept there.</summary>
    /// <remarks>
    /// A named pipe or a device at the file's place, its backup's or the temporary file's is never replaced (nor written
    /// to, which could block): <see cref="NotPlainFileException"/>.
    /// </remarks>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        foreach (var p in backupPath == null ? [path, tmp] : new[] { path, tmp, backupPath })
        {
            var kind = RegularFile.KindOf(p);
            if (kind is FileKind.NamedPipe or FileKind.Device or FileKind.Socket) throw new NotPlainFileException(p, kind);
        }
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (backupPath != null && File.Exists(path))
            File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
        else
            File.Move(tmp, path, overwrite: true);
    }
}
