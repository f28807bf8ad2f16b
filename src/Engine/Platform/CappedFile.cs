namespace MapleLane.Engine.Platform;

/// <summary>Reads whole files with a size limit, so a huge file or a device that never ends cannot exhaust memory.</summary>
public static class CappedFile
{
    /// <summary>
    /// Every byte of the file; <see cref="InvalidDataException"/> when it holds more than <paramref name="maxBytes"/>,
    /// <see cref="NotPlainFileException"/> when it is not a plain file (a named pipe would block, a device never end).
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var fs = RegularFile.OpenRead(path, 1);
        return ReadAll(fs, maxBytes, System.IO.Path.GetFileName(path));
    }

    public static byte[] ReadAll(Stream input, long maxBytes, string label)
    {
        using var output = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > maxBytes) throw new InvalidDataException($"{label} is larger than {maxBytes} bytes");
            output.Write(chunk, 0, read);
        }
        return output.ToArray();
    }
}
