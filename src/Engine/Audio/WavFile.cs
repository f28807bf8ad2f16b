/*
 * Converts between WAV bytes and audio clips of 16-bit samples, keeping no state between calls.
 * Load reads the file and hands its bytes to Read, which runs Decode and logs the problem text
 * that comes back with a null clip. Decode walks the chunks in file order, skips unknown ones,
 * needs the format before the data and returns at the first data chunk. Encode goes the other way
 * and writes 16-bit samples, so a clip read from an 8-bit file grows when written back.
 */
using System.Buffers.Binary;
using System.Globalization;
using MapleLane.Engine.Logging;

namespace MapleLane.Engine.Audio;

/// <summary>Reads and writes RIFF/WAVE files of 8- or 16-bit PCM, mono or stereo.</summary>
public static class WavFile
{
    const int MinRate = 8000;
    const int MaxRate = 192000;
    const ushort FormatPcm = 1;
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a clip from a file; a missing, unreadable or malformed file is logged and gives null.</summary>
    public static AudioClip? Load(string path, string name, Logger log)
    {
        byte[] data;
        // Only I/O and access failures turn into null here; any other exception reaches the
        // caller.
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"audio clip {name}: cannot read {System.IO.Path.GetFileName(path)} ({e.Message})");
            return null;
        }
        return Read(data, name, log);
    }

    /// <summary>Decodes a whole WAV file; a malformed one is logged with the reason and gives null.</summary>
    public static AudioClip? Read(ReadOnlySpan<byte> data, string name, Logger log)
    {
        var clip = Decode(data, name, out var problem);
        if (clip == null) log.Error($"audio clip {name}: {problem}");
        return clip;
    }

    static AudioClip? Decode(ReadOnlySpan<byte> data, string name, out string problem)
    {
        // The length test comes first so that the slices after it cannot throw. The size stored in
        // bytes 4 to 7 is not consulted; the array's length bounds the walk.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // Compared unsigned, before the cast to int: a size of 0xFFFFFFFF is refused here
            // instead of becoming -1 in the slice below.
            if (size > (uint)(data.Length - body))
            {
                problem = $"chunk '{Ascii(id)}' runs past the end of the file";
                return null;
            }
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) { problem = "format chunk too short"; return null; }
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                // The extensible tag keeps the real format code at offset 24, hence the 26 bytes.
                // A shorter chunk keeps 0xFFFE and is refused as not PCM.
                if (format == FormatExtensible && chunk.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(24, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(2, 2));
                // Capped because a plain cast could turn a huge rate negative; the range check
                // then refuses it.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk.Slice(4, 4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(14, 2));
                if (format != FormatPcm) { problem = $"format {format.ToString(CultureInfo.InvariantCulture)} is not PCM"; return null; }
                if (channels is < 1 or > 2) { problem = $"{channels.ToString(CultureInfo.InvariantCulture)} channels (only mono and stereo play)"; return null; }
                if (rate is < MinRate or > MaxRate) { problem = $"sample rate {rate.ToString(CultureInfo.InvariantCulture)} Hz is out of range"; return null; }
                if (bits != 8 && bits != 16) { problem = $"{bits.ToString(CultureInfo.InvariantCulture)}-bit samples (only 8 and 16 bits play)"; return null; }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { problem = "data chunk before the format chunk"; return null; }
                // The checks above keep this from being zero. A trailing partial frame is dropped:
                // 10 bytes of 16-bit stereo give 2 frames, or 4 samples.
                var bytesPerFrame = bits / 8 * channels;
                var frames = chunk.Length / bytesPerFrame;
                var samples = new short[frames * channels];
                // 16-bit samples are signed, 8-bit ones unsigned around 128, so those are centred
                // and scaled: 0 becomes -32768, 128 becomes 0 and 255 becomes 32512.
                if (bits == 16)
                    for (var i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2));
                else
                    for (var i = 0; i < samples.Length; i++)
                        samples[i] = (short)((chunk[i] - 128) << 8);
                problem = "";
                return new AudioClip(name, samples, channels, rate);
            }
            // Chunks start on even offsets and the size leaves out the pad byte: a body at 20 of
            // size 5 puts the next chunk at 26.
            pos = body + (int)size + (int)(size & 1);
        }
        problem = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    /// <summary>
    /// Unprintable bytes become '?' so that a damaged id cannot garble the log line.
    /// </summary>
    static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (var i = 0; i < id.Length; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }

    /// <summary>A 16-bit PCM WAV file of the clip.</summary>
    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.Channels, clip.SampleRate);

    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        // Always even, so the data chunk needs no pad byte.
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts everything after the first 8 bytes: 100 samples make 200 data bytes, a 244-byte
        // file and 236 here.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        // Bytes per second: 22050 Hz stereo gives 88200.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
