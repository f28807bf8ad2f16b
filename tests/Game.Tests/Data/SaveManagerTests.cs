/*
 * Tests preferences, the compressed archive and the compression helpers against real files in a
 * temporary folder. The constructor starts a headless host on that folder, and the tests then
 * reach the save manager through its static Instance, so the host has to be running first. Archive
 * tests look directly at the file and its .tmp, .bak and .bad neighbours. Failed saves show up as
 * a false result plus an error line in the log sink, and damaged archives as null.
 */
using System.IO.Compression;
using System.Text;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using MapleLane.Game.Data;

namespace MapleLane.Game.Tests.Data;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random part gives every test
    /// its own folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "maple-lane-save-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();
    readonly HeadlessHost host;

    public SaveManagerTests()
    {
        var options = HeadlessHost.TestOptions(folder);
        // Added before the host starts, because the host takes its sinks from these options.
        options.LogSinks.Add(log);
        host = HeadlessHost.Start(options);
    }

    public void Dispose()
    {
        // The host stops before its folder goes. A failed delete is ignored, so a leftover folder
        // cannot turn a passing test red.
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static SaveManager Save => SaveManager.Instance;
    string ArchivePath => Path.Combine(folder, "archive_1.0");

    [Fact]
    public void AFreshInstallReadsDefaultsAndTheAdFlagIsStoredInverted()
    {
        Assert.Equal("", Save.gameVersion);
        Assert.False(Save.IsAcceptPrivacyPolicy);
        Assert.False(Save.IsMapViewLampOpen);
        // The stored number is the opposite of the property, so a missing key, read as 0, means
        // true here.
        Assert.True(Save.IsNeverShowAd);

        Save.IsNeverShowAd = false;
        Assert.Equal(1, Save.GetInt("neverShowAd"));
        Save.IsNeverShowAd = true;
        Assert.Equal(0, Save.GetInt("neverShowAd"));
        // Consent is not tied to the value 1: a stored 7 counts as accepted too.
        Save.SaveInt("isAcceptPrivacyPolicy", 7);
        Assert.True(Save.IsAcceptPrivacyPolicy);
    }

    [Fact]
    public void PreferencesReachTheDiskOnEveryChange()
    {
        Save.gameVersion = "1.0";
        Save.IsAcceptPrivacyPolicy = true;
        // A second reader of the same folder stands for the next start after a crash.
        var reread = new JsonFilePreferences(folder, new Logger());
        Assert.Equal("1.0", reread.GetString("gameVersion"));
        Assert.Equal(1, reread.GetInt("isAcceptPrivacyPolicy"));
    }

    [Fact]
    public void ArchiveRoundTripsAndAShortSaveAfterALongOneLeavesExactlyTheNewBytes()
    {
        // With no archive yet, loading gives null and clearing must do nothing rather than throw.
        Assert.Null(Save.LoadArchive());
        Save.ClearArchive();
        Directory.Delete(folder, recursive: true);   // the data folder is made again on the first save

        // The long text comes first on purpose of the check below: if the second save wrote over
        // the file without cutting it, the old tail would remain and the byte comparison would
        // fail.
        Assert.True(Save.SaveArchive(new string('x', 50_000) + "长的存档"));
        Assert.True(Save.SaveArchive("{}"));
        var bytes = File.ReadAllBytes(ArchivePath);
        Assert.Equal(Compressor.Compress("{}"), bytes);
        Assert.Equal(0x1f, bytes[0]);
        // LoadArchive returns the bytes still compressed, while LoadArchiveText returns the
        // unpacked text.
        Assert.Equal("{}", Compressor.UnCompress(Save.LoadArchive()!));
        Assert.Equal("{}", Save.LoadArchiveText());
        Assert.True(File.Exists(ArchivePath + ".bak"));
        Assert.False(File.Exists(ArchivePath + ".tmp"));

        Save.ClearArchive();
        Assert.False(File.Exists(ArchivePath));
        Assert.Null(Save.LoadArchiveText());
    }

    [Fact]
    public void AnInterruptedSaveKeepsThePreviousArchive()
    {
        Assert.True(Save.SaveArchive("old"));
        // A crashed earlier write left its temporary file: the next save simply overwrites it.
        File.WriteAllText(ArchivePath + ".tmp", "half");
        Assert.True(Save.SaveArchive("new"));
        Assert.Equal("new", Save.LoadArchiveText());

        // A write that cannot happen (the temporary name is taken by a folder) fails and leaves the file alone.
        Directory.CreateDirectory(ArchivePath + ".tmp");
        Assert.False(Save.SaveArchive("lost"));
        Assert.Equal("new", Save.LoadArchiveText());
        // Only the start of the line is matched, since the text of the exception may differ
        // between platforms.
        Assert.Contains(log.Errors, e => e.StartsWith("保存数据时发生异常：", StringComparison.Ordinal));
    }

    [Fact]
    public void AFullDiskFailsTheSaveAndKeepsTheOldFile()
    {
        // Windows has no /dev/full, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.True(Save.SaveArchive("old"));
        // The file the save writes first leads to a device that is always full, which no permission gets around.
        Assert.True(File.Exists("/dev/full"));
        // The link lets the temporary file be opened, so the failure comes only when bytes reach
        // the device. In the test above the file cannot even be opened.
        File.CreateSymbolicLink(ArchivePath + ".tmp", "/dev/full");
        Assert.False(Save.SaveArchive("new"));
        Assert.Equal("old", Save.LoadArchiveText());
        Assert.NotEmpty(log.Errors);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]                 // not gzip
    [InlineData(new byte[] { 0x1f, 0x8b, 8, 0, 0, 0 })]  // a header with nothing after it
    public void ADamagedArchiveReadsAsNoneAndIsKept(byte[] content)
    {
        File.WriteAllBytes(ArchivePath, content);
        Assert.Null(Save.LoadArchiveText());
        // A damaged archive stays in place untouched, and a copy with the same bytes is set aside
        // as .bad.
        Assert.Equal(content, File.ReadAllBytes(ArchivePath));
        Assert.Equal(content, File.ReadAllBytes(ArchivePath + ".bad"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TruncatedOrNonUtf8ArchivesAreRefusedWhole()
    {
        var full = Compressor.Compress(new string('a', 5000));
        // A gzip stream ends with an 8-byte checksum and length. Cutting 6 bytes leaves the
        // compressed data whole and only 2 bytes of that trailer, so all 5000 letters could still
        // be unpacked, yet the result must be refused.
        Assert.Throws<InvalidDataException>(() => Compressor.Uncompress(full[..(full.Length - 6)]));
        // The gzip layer is intact here, and FF and FE never occur in UTF-8, so the failure has to
        // come from strict decoding instead of replacement characters.
        var notUtf8 = Compressor.Compress(new byte[] { 0x7b, 0xff, 0xfe, 0x7d });
        Assert.Throws<DecoderFallbackException>(() => Compressor.UnCompress(notUtf8));
        File.WriteAllBytes(ArchivePath, notUtf8);
        Assert.Null(Save.LoadArchiveText());
    }

    [Theory]
    [InlineData("")]
    [InlineData("你好，小镇！")]
    [InlineData("🐶🐱 emoji 👩‍⚕️")]
    [InlineData("{\"a\":[1,2,3]}")]
    public void CompressionRoundTrips(string text)
    {
        var packed = Compressor.Compress(text);
        Assert.Equal(text, Compressor.UnCompress(packed));
        // Unpacks with the framework's own GZipStream, so the format is checked apart from
        // Compressor's reading side.
        using (var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress))
        using (var plain = new MemoryStream())
        {
            gzip.CopyTo(plain);
            Assert.Equal(Encoding.UTF8.GetBytes(text), plain.ToArray());   // no byte-order mark
        }
        // The suffix adds 00 C3 BF, so even the empty text tests three bytes, among them a zero.
        var bytes = Encoding.UTF8.GetBytes(text + "\0\u00ff");
        var base64 = Compressor.CompressToString(bytes);
        Assert.DoesNotContain('\n', base64);
        Assert.Equal(bytes, Compressor.UncompressToBytes(base64));
    }
}
