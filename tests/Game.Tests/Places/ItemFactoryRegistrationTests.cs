/*
 * Checks how script types that the item factory does not map by itself become buildable. A type is
 * registered singly or through a binary table, and Build then shows which class the factory
 * attaches to a node for it. An unregistered type falls back to a plain BaseItem, so the order of
 * registering and building decides the result.
 */
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Objects;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Money;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Places;

/// <summary>The configuration's registration of script types outside the factory's own table.</summary>
public class ItemFactoryRegistrationTests
{
    static BaseItem Build(int scriptType) =>
        ItemFactory.AddItemScript(new SceneNode("x"), Items.Kind("thing", d => d.scriptType = scriptType));

    [Fact]
    public void An_unmapped_type_is_a_plain_object_with_its_log_line_until_the_configuration_registers_it()
    {
        using var host = LogLines.Host(out var log);
        ClientConfig.showLog = true;
        Assert.IsType<BaseItem>(Build(139));
        Assert.True(log.Has("无法找到的脚本类型：139 物件ID：thing"));

        using var table = new MemoryStream();
        // The first integer is the number of entries, and the script types follow. The stream is
        // rewound before parsing because writing leaves its position at the end.
        ParseUtil.WriteInt32(table, 2);
        ParseUtil.WriteInt32(table, 139);
        ParseUtil.WriteInt32(table, 52);
        table.Position = 0;
        Assert.True(ItemFactory.ParseScriptTypeConfig(table));
        Assert.IsType<POSItem>(Build(139));
        Assert.IsType<ATMItem>(Build(52));
        // Another unmapped type stays as it was.
        Assert.IsType<BaseItem>(Build(115));
    }

    /// <summary>
    /// Type 38 is refused because the table already maps it, and 999 because no class exists for
    /// it; each refusal logs its reason. Type 65 passes both conditions, so no log line is checked.
    /// </summary>
    [Theory]
    [InlineData(38, false, "is in the factory table already")]
    [InlineData(999, false, "has no class in this build")]
    [InlineData(65, true, null)]
    public void Only_types_outside_the_table_whose_class_exists_can_be_registered(int scriptType, bool registered, string? line)
    {
        using var host = LogLines.Host(out var log);
        ClientConfig.showLog = true;
        Assert.Equal(registered, ItemFactory.RegisterScriptType(scriptType));
        Assert.Equal(registered, ItemFactory.IsRegistered(scriptType));
        if (line != null) Assert.True(log.Has(line));
    }

    [Fact]
    public void A_damaged_table_registers_nothing_and_says_so()
    {
        using var host = LogLines.Host(out var log);
        // Six bytes hold one whole 32-bit integer and half of another, so the read runs out inside
        // an entry. The parser reports this by returning false instead of throwing.
        using var table = new MemoryStream([0, 0, 0, 5, 0, 0]);
        Assert.False(ItemFactory.ParseScriptTypeConfig(table));
        Assert.False(ItemFactory.IsRegistered(139));
    }

    [Fact]
    public void Every_entry_of_the_class_table_builds_its_class_and_the_edition_keeps_its_108_types()
    {
        using var host = LogLines.Host(out var log);
        ClientConfig.showLog = true;
        Assert.Equal(108, ItemFactory.ScriptClasses.Count);
        Assert.Equal(ItemClasses.All.Count, ItemClasses.All.Select(c => c.ScriptType).Distinct().Count());
        foreach (var c in ItemClasses.All)
        {
            // Registrable classes lie outside the factory's table, so they must be registered
            // before Build; otherwise the result would be a BaseItem and the name comparison would
            // fail.
            if (c.Registrable) Assert.True(ItemFactory.RegisterScriptType(c.ScriptType));
            Assert.Equal(c.Name, Build(c.ScriptType).GetType().Name);
        }
        Assert.DoesNotContain(log.All, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
