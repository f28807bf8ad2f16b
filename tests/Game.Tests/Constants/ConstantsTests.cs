/*
 * Guards the constant tables against lost, repeated or renumbered entries by reading them through
 * reflection, and checks how PluginSettings builds the address of the ad switch file.
 */
using System.Reflection;
using MapleLane.Game.Constants;

namespace MapleLane.Game.Tests.Constants;

public sealed class ConstantsTests
{
    /// <summary>
    /// Collects the public constants declared as exactly T; IsLiteral leaves out static readonly
    /// fields, which have no raw constant value to read.
    /// </summary>
    static List<T> ConstValues<T>(Type holder)
    {
        var values = new List<T>();
        foreach (var f in holder.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(T)) values.Add((T)f.GetRawConstantValue()!);
        return values;
    }

    [Fact]
    public void ScriptTypesCoverZeroTo256ExceptThreeGaps()
    {
        var values = ConstValues<int>(typeof(ItemScriptTypeConst));
        // 0 to 256 is 257 numbers, and 257 - 3 gaps = 254. With the distinct, range and gap
        // checks, this proves every other number is present.
        Assert.Equal(254, values.Count);
        Assert.Equal(254, values.Distinct().Count());
        Assert.All(values, v => Assert.InRange(v, 0, 256));
        Assert.DoesNotContain(39, values);
        Assert.DoesNotContain(158, values);
        Assert.DoesNotContain(177, values);
        Assert.Equal(120, ItemScriptTypeConst.THERMOOMETER);
        Assert.Equal(0, ItemScriptTypeConst.DEAULT);
    }

    [Fact]
    public void AttributeKeysAreDistinctTextWithGaps()
    {
        var values = ConstValues<string>(typeof(AttributeName));
        Assert.Equal(61, values.Count);
        Assert.Equal(61, values.Distinct().Count());
        Assert.Equal("34", AttributeName.MODEL_X);
        Assert.Equal("39", AttributeName.MODEL_Y);
        foreach (var gap in new[] { "35", "36", "37", "38", "40", "47", "56" })
            Assert.DoesNotContain(gap, values);
    }

    [Fact]
    public void AudioClipNamesAreDistinct()
    {
        var values = ConstValues<string>(typeof(AudioConst));
        Assert.Equal(107, values.Count);
        Assert.Equal(107, values.Distinct().Count());
    }

    [Fact]
    public void AdSwitchFileIsFetchedOverHttpsFromTheSetHostOnly()
    {
        var s = new MapleLane.Game.Services.PluginSettings();
        // No address is built while the host is unset, nor below for plain http; only the https
        // host gives one, and its trailing slash is not doubled.
        Assert.Null(s.HostUrl(PluginsConst.VERIFY_PATH));
        s.configHost = "http://example.org";
        Assert.Null(s.HostUrl(PluginsConst.VERIFY_PATH));
        s.configHost = "https://example.org/";
        Assert.Equal("https://example.org/gameconfig/wenlo/svverify.txt", s.HostUrl(PluginsConst.VERIFY_PATH));
    }
}
