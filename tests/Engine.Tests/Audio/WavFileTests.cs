/*
 * Checks the wave file code in both directions: clips are encoded and read back, a hand-built file
 * tries chunk skipping and 8-bit samples, and damaged files must give null with one logged reason.
 * Six of the damaged ones are made from one good encoded file by cutting it short or changing a
 * single header field, so that a refusal has one cause.
 */
using System.Buffers.Binary;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Logging;

namespace MapleLane.Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 48000)]
    [InlineData(1, 22050)]
    public void EncodedClipReadsBackUnchanged(int channels, int rate)
    {
        var samples = new short[channels * 301];
        // Spreads values over the 16-bit range, starting at -32768; at i = 68 the product 66436
        // wraps past 65536 and gives 900 - 32768 = -31868.
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(i * 977 % 65536 - 32768);
        var clip = new AudioClip("tone", samples, channels, rate);
        var log = new Logger();

        var back = WavFile.Read(WavFile.Encode(clip), "tone", log);

        Assert.NotNull(back);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(samples, back.Samples);
        Assert.Equal(301f / rate, back.Length, 6);
    }

    [Fact]
    public void ExtraChunksAndOddPaddingAreSkippedAnd8BitIsWidened()
    {
        // RIFF, fmt (8-bit mono), an odd-sized "LIST" chunk with its pad byte, then data.
        var bytes = new List<byte>();
        // The RIFF size is left at zero, so the reader is also held to accepting a file whose
        // outer size does not match.
        bytes.AddRange("RIFF"u8.ToArray()); bytes.AddRange(new byte[4]); bytes.AddRange("WAVE"u8.ToArray());
        bytes.AddRange("fmt "u8.ToArray()); bytes.AddRange(U32(16));
        bytes.AddRange(U16(1)); bytes.AddRange(U16(1)); bytes.AddRange(U32(11025)); bytes.AddRange(U32(11025)); bytes.AddRange(U16(1)); bytes.AddRange(U16(8));
        bytes.AddRange("LIST"u8.ToArray()); bytes.AddRange(U32(3)); bytes.AddRange([1, 2, 3, 0]);
        bytes.AddRange("data"u8.ToArray()); bytes.AddRange(U32(3)); bytes.AddRange([0, 128, 255]);

        var clip = WavFile.Read(bytes.ToArray(), "eight", new Logger());

        Assert.NotNull(clip);
        // Unsigned 8-bit samples are centred on 128: 0 becomes (0 - 128) × 256 = -32768, 128
        // becomes 0 and 255 becomes 127 × 256 = 32512.
        Assert.Equal([-32768, 0, 127 << 8], clip.Samples.Select(s => (int)s));
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = WavFile.Encode(new short[] { 1, 2, 3, 4 }, 1, 44100);
        // Copies the good file before patching it, so one row cannot spoil the next. Header
        // numbers are little-endian: the pair 2, 0 at offset 20 reads as format 2.
        byte[] With(int offset, params byte[] patch)
        {
            var b = (byte[])good.Clone();
            patch.CopyTo(b, offset);
            return b;
        }
        // The good file has 44 header bytes and 8 of samples. Cutting 3 leaves 5 bytes where the
        // data chunk claims 8; keeping 36 ends just before that chunk begins.
        return new()
        {
            { "empty", [], "not a RIFF/WAVE file" },
            { "text", "hello, this is no sound"u8.ToArray(), "not a RIFF/WAVE file" },
            { "truncated", good[..^3], "chunk 'data' runs past the end of the file" },
            { "no data", good[..36], "no data chunk" },
            { "compressed", With(20, 2, 0), "format 2 is not PCM" },
            { "24-bit", With(34, 24, 0), "24-bit samples (only 8 and 16 bits play)" },
            { "six channels", With(22, 6, 0), "6 channels (only mono and stereo play)" },
            { "rate zero", With(24, 0, 0, 0, 0), "sample rate 0 Hz is out of range" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsLoggedWithItsReasonAndGivesNull(string name, byte[] data, string reason)
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);

        Assert.Null(WavFile.Read(data, name, log));
        Assert.Equal([$"audio clip {name}: {reason}"], sink.Errors);
    }

    static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); return b; }
    static byte[] U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); return b; }
}
