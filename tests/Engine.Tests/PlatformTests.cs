/*
 * Exercises the platform layer against the real file system, with language lookup, random ranges
 * and input state checked in memory. Each test case gets its own instance of the class, so the
 * folder made in the constructor and removed in Dispose belongs to that case alone. The
 * preferences tests act out a restart by opening a second store over the same folder. The data
 * folder and language lookups take their variables through a function, so those tests leave the
 * process environment untouched. The named pipe test relies on mkfifo and /dev, so it needs a
 * Unix-like system.
 */
using System.Globalization;
using MapleLane.Engine.Input;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;

namespace MapleLane.Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases that run in parallel, or folders left by an earlier run, from
    /// seeing each other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ml-platform-" + Guid.NewGuid().ToString("N"));

    public PlatformTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A failed cleanup with an IOException does not turn a passing test into a failing one;
        // other exception types still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void PreferencesSurviveARestartAndReadDefaults()
    {
        var log = new Logger();
        var p = new JsonFilePreferences(dir, log);
        // Nothing has been saved in this folder yet, so absent keys must read as 0, an empty
        // string and 0f instead of throwing.
        Assert.Equal(0, p.GetInt("neverShowAd"));
        Assert.Equal("", p.GetString("gameVersion"));
        Assert.Equal(0f, p.GetFloat("x"));
        p.SetString("gameVersion", "1.0");
        p.SetInt("isAcceptPrivacyPolicy", 1);
        p.SetFloat("volume", 0.25f);
        // No save or close call stands between the setters and this second store, so each setter
        // must put its value on disk by itself.
        var again = new JsonFilePreferences(dir, log);
        Assert.Equal("1.0", again.GetString("gameVersion"));
        Assert.Equal(1, again.GetInt("isAcceptPrivacyPolicy"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    [Fact]
    public void ACorruptPreferencesFileIsMovedAsideNotLost()
    {
        var path = Path.Combine(dir, JsonFilePreferences.FileName);
        // The JSON stops in the middle of a value. This folder has seen no good save, so there is
        // no earlier state to go back to and the key must read as 0.
        File.WriteAllText(path, "{ \"ints\": { \"a\": ");
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var p = new JsonFilePreferences(dir, log);
        Assert.Equal(0, p.GetInt("a"));
        // The end of the name varies, hence the wildcard. Just one such file may exist, and it
        // must hold the damaged text unchanged.
        var aside = Directory.GetFiles(dir, JsonFilePreferences.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ \"ints\": { \"a\": ", File.ReadAllText(aside[0]));
        Assert.Contains(sink.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        p.SetInt("a", 2);
        Assert.Equal(2, new JsonFilePreferences(dir, log).GetInt("a"));
    }

    /// <summary>
    /// Each row is a label for the failure message and the content to plant, where null means a
    /// folder. Several rows are well-formed JSON with the wrong shape, so checking syntax alone is
    /// not enough: 0.5 under ints must count as damage, not be rounded to 0.
    /// </summary>
    public static TheoryData<string, string?> DamagedPreferences => new()
    {
        { "garbage", "\u0001\u0002 not json" },
        { "empty", "" },
        { "a list", "[1,2]" },
        { "an int of the wrong type", """{"ints":{"isAcceptPrivacyPolicy":"yes"}}""" },
        { "a string of the wrong type", """{"strings":{"gameVersion":1.0}}""" },
        { "a fraction as an int", """{"ints":{"neverShowAd":0.5}}""" },
        { "a section that is no object", """{"ints":3}""" },
        { "a key twice", """{"strings":{"gameVersion":"1.0","gameVersion":"0.9"}}""" },
        { "a key in two sections", """{"ints":{"gameVersion":1},"strings":{"gameVersion":"1.0"}}""" },
        { "a broken character", """{"strings":{"gameVersion":"\ud800"}}""" },
        { "a folder in its place", null },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferences))]
    public void DamagedPreferencesAreMovedAsideAndTheKeptCopyOfTheLastGoodOnesIsUsed(string what, string? content)
    {
        var log = new Logger();
        var good = new JsonFilePreferences(dir, log);
        good.SetString("gameVersion", "1.0");
        // This second save matters: a kept copy lagging one save behind would still give "1.0" for
        // the version but 0 for this key, and the check below would fail.
        good.SetInt("isAcceptPrivacyPolicy", 1);
        var path = good.FilePath;
        if (content == null)
        {
            // A folder cannot be created while a file holds the name, so the file goes first.
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else File.WriteAllText(path, content);

        var sink = new MemoryLogSink();
        // Attached only after the good saves, so the errors collected come from loading the
        // damaged file.
        log.AddSink(sink);
        var p = new JsonFilePreferences(dir, log);

        // Values taken from the kept copy count as read, even though the main file was unusable.
        Assert.True(p.WasRead, what);
        Assert.Equal("1.0", p.GetString("gameVersion"));
        Assert.Equal(1, p.GetInt("isAcceptPrivacyPolicy"));
        // Lists folders as well as files, because in the null row the thing moved aside is a
        // folder.
        Assert.Single(Directory.GetFileSystemEntries(dir, JsonFilePreferences.FileName + ".corrupt-*"));
        Assert.Contains(sink.Errors, e => e.Contains("kept copy", StringComparison.Ordinal));
        // The file is whole again and later changes reach it.
        p.SetInt("mapViewLampOpen", 1);
        Assert.Equal(1, new JsonFilePreferences(dir, log).GetInt("mapViewLampOpen"));
    }

    [Fact]
    public void AMissingPreferencesFileIsRestoredFromItsKeptCopy()
    {
        var log = new Logger();
        var p = new JsonFilePreferences(dir, log);
        p.SetString("gameVersion", "1.0");
        p.SetInt("isAcceptPrivacyPolicy", 1);
        File.Delete(p.FilePath);
        // The constructor alone must put the file back: no setter runs on this store before the
        // file is looked for.
        var again = new JsonFilePreferences(dir, log);
        Assert.Equal("1.0", again.GetString("gameVersion"));
        Assert.True(File.Exists(again.FilePath));
    }

    [Fact]
    public async Task OnlyPlainFilesAreOpenedOrReplacedAndNothingWaitsForAWriter()
    {
        var plain = Path.Combine(dir, "plain");
        File.WriteAllText(plain, "abc");
        var pipe = Path.Combine(dir, "pipe");
        // Waiting for the command to exit makes sure the pipe is there before its kind is asked
        // for.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [pipe])) mk.WaitForExit();
        Assert.Equal(FileKind.Plain, RegularFile.KindOf(plain));
        Assert.Equal(FileKind.Folder, RegularFile.KindOf(dir));
        Assert.Equal(FileKind.NamedPipe, RegularFile.KindOf(pipe));
        Assert.Equal(FileKind.Device, RegularFile.KindOf("/dev/null"));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(Path.Combine(dir, "none")));
        // A path below a plain file fails in the system with a different error than an absent
        // name, yet both must be reported as missing.
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(Path.Combine(plain, "below-a-file")));

        Assert.Equal("abc"u8.ToArray(), CappedFile.ReadAll(plain, 10));
        // Opening a pipe for reading normally blocks until a writer appears, so the attempts run
        // on a worker and race a 20 second delay. A blocking open then fails the test instead of
        // hanging the run.
        var opens = Task.Run(() => new[] { pipe, "/dev/zero", dir }.Select(p => Record.Exception(() => CappedFile.ReadAll(p, 10))).ToArray());
        Assert.True(await Task.WhenAny(opens, Task.Delay(TimeSpan.FromSeconds(20))) == opens, "opening a named pipe blocked");
        var refused = await opens;
        Assert.All(refused, e => Assert.IsType<NotPlainFileException>(e));
        // Results keep the order of the input array, so index 0 belongs to the pipe.
        Assert.Contains("pipe is a named pipe, not a plain file; it is left as it is", refused[0]!.Message);
        Assert.IsType<FileNotFoundException>(Record.Exception(() => RegularFile.OpenRead(Path.Combine(dir, "none"))));

        // A save never replaces a pipe standing where the file, its backup or its temporary file go.
        foreach (var (target, backup) in new[] { (pipe, (string?)null), (plain, pipe) })
        {
            Assert.IsType<NotPlainFileException>(Record.Exception(() => AtomicFile.Write(target, "new"u8, backup)));
            Assert.Equal(FileKind.NamedPipe, RegularFile.KindOf(pipe));
        }
        // In the second round the target was fine and only the backup was a pipe. The refusal must
        // therefore come before the target is touched, or this would read "new".
        Assert.Equal("abc", File.ReadAllText(plain));
    }

    [Fact]
    public void AnUnwritableDataFolderFallsBackWithALogLine()
    {
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var lines = new List<string>();
        var fallback = Path.Combine(Path.GetTempPath(), GamePaths.AppFolderName + "-" + Environment.UserName);
        // The fallback lies outside the test's own folder and its name is the same on each run for
        // a user, so it is deleted afterwards only if it was not there before.
        var fallbackWasThere = Directory.Exists(fallback);
        try
        {
            FallsBack(file, lines);
        }
        finally
        {
            if (!fallbackWasThere) Hosting.HeadlessHost.DeleteFolder(fallback);
        }
    }

    /// <summary>
    /// Being a separate method, it disposes the host on return, before the caller's finally block
    /// deletes the fallback folder.
    /// </summary>
    static void FallsBack(string file, List<string> lines)
    {
        var used = GamePaths.PrepareDataFolder(Path.Combine(file, "sub"), (_, m) => lines.Add(m));
        Assert.NotEqual(Path.Combine(file, "sub"), used);
        Assert.True(Directory.Exists(used));
        Assert.Contains(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        // The line says what is in the way: a file where the folder (or a folder above it) should be.
        Assert.Contains(lines, l => l.Contains($"({file} is a plain file, not a folder; it is left as it is)", StringComparison.Ordinal));
        // Without this, lines from the first call could satisfy the checks on the second, where
        // the file itself is the requested folder.
        lines.Clear();
        GamePaths.PrepareDataFolder(file, (_, m) => lines.Add(m));
        Assert.Contains(lines, l => l.Contains("(it is a plain file, not a folder; it is left as it is)", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("already exists", StringComparison.Ordinal));
        Assert.Equal("x", File.ReadAllText(file));

        // The player is told on screen too: their town is not where the game now saves.
        var o = Hosting.HeadlessHost.TestOptions(Path.Combine(file, "sub"));
        using var host = Hosting.HeadlessHost.Start(o);
        Assert.Contains("cannot save in", host.Engine.Notice);
        host.Render();
        Assert.Contains(host.Renderer.Texts, t => t.Text.Contains("cannot save in", StringComparison.Ordinal));
    }

    // (down now, pressed since the last frame, released since the last frame) per frame -> the down state reported.
    [Theory]
    [InlineData("100|000", "10")]            // a press held, then let go: as it is
    [InlineData("010|000", "10")]            // pressed and let go within one frame: down for a frame, then up
    [InlineData("100|111|100|000", "1010")] // let go and pressed again within a frame: up for one frame, then down
    [InlineData("000|000", "00")]
    public void AButtonLatchLosesNoPress(string frames, string reported)
    {
        var latch = new ButtonLatch();
        // One latch must see the frames in order, as it carries state between them. For
        // 100|111|100|000 the second frame reports up although the button is down, which gives
        // 1010; plain down states would give 1110 and hide the second press.
        var got = string.Concat(frames.Split('|').Select(f => latch.Report(f[0] == '1', f[1] == '1', f[2] == '1') ? '1' : '0'));
        Assert.Equal(reported, got);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins. A relative one counts as unset, so the third row falls
    /// through to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("XDG_DATA_HOME=/x/data", "/x/data/maple-lane")]
    [InlineData("HOME=/home/kid", "/home/kid/.local/share/maple-lane")]
    [InlineData("XDG_DATA_HOME=relative;HOME=/home/kid", "/home/kid/.local/share/maple-lane")]
    public void DataFolderFollowsTheDesktopRules(string vars, string expected)
    {
        var env = vars.Split(';').Select(v => v.Split('=')).ToDictionary(a => a[0], a => a[1]);
        Assert.Equal(expected, GamePaths.DefaultDataFolder(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Null and Unknown are different answers: el-GR maps to Unknown, while klingon and the empty
    /// name give null. For Chinese, the script or region picks the variant, and a bare zh stays
    /// general.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("it_IT.UTF-8", SystemLanguage.Italian)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("pl", SystemLanguage.Polish)]
    [InlineData("el-GR", SystemLanguage.Unknown)]
    [InlineData("klingon", null)]
    [InlineData("", null)]
    public void LanguageNamesMap(string name, SystemLanguage? expected) => Assert.Equal(expected, SystemLanguages.FromName(name));

    [Fact]
    public void LanguageDetectionPrefersTheLocaleVariablesOverTheForcedCulture()
    {
        // The culture is ambient state that later code could pick up, so it is put back even when
        // an assertion throws.
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
            var env = new Dictionary<string, string> { ["LANG"] = "ko_KR.UTF-8" };
            Assert.Equal(SystemLanguage.Korean, SystemLanguages.Detect(k => env.GetValueOrDefault(k)));
            // LANGUAGE outranks LANG and holds a list split by colons, of which the first entry,
            // fr, is taken.
            env["LANGUAGE"] = "fr:en";
            Assert.Equal(SystemLanguage.French, SystemLanguages.Detect(k => env.GetValueOrDefault(k)));
        }
        finally { CultureInfo.CurrentUICulture = saved; }
    }

    [Fact]
    public void RandomRangesIncludeBothEnds()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        // With three values and 200 draws from a fixed seed, missing an end by chance is
        // practically ruled out, and the outcome repeats on each run. The comparison below also
        // rejects a value outside 1 to 3.
        for (var i = 0; i < 200; i++) seen.Add(r.Range(1, 3));
        Assert.Equal([1, 2, 3], seen.Order());
        for (var i = 0; i < 1000; i++)
        {
            var f = r.Range(2f, 2.5f);
            Assert.InRange(f, 2f, 2.5f);
        }
        Assert.Equal(new RandomSource(5).Range(0, 1000), new RandomSource(5).Range(0, 1000));
    }

    [Fact]
    public void TouchPhasesFollowTheFinger()
    {
        var input = new InputState();
        // Plays one frame: the pointer state is set first, then Update turns it into a phase. It
        // also demands that exactly one touch is listed.
        TouchInputPhase Step(bool down, float x)
        {
            input.SetPointer(0, down, new Vec2(x, 0));
            input.Update();
            return Assert.Single(input.Current).Phase;
        }
        Assert.Equal(TouchInputPhase.Began, Step(true, 1));
        Assert.Equal(TouchInputPhase.Stationary, Step(true, 1));
        Assert.Equal(TouchInputPhase.Moved, Step(true, 2));
        Assert.Equal(TouchInputPhase.Ended, Step(false, 2));
        // Ended lasts a single frame; a second frame with the pointer up must drop the touch from
        // the list.
        input.SetPointer(0, false, new Vec2(2, 0));
        input.Update();
        Assert.Empty(input.Current);
        input.SetPointer(3, true, Vec2.Zero);
        input.Update();
        // The cancel shows at the next Update, and the touch ends as Canceled although its pointer
        // was never reported up.
        input.CancelAll();
        input.Update();
        Assert.Equal(TouchInputPhase.Canceled, Assert.Single(input.Current).Phase);
    }
}
