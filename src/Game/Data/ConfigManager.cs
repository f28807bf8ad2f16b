using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Places;

namespace MapleLane.Game.Data;

/// <summary>
/// Loads the configuration tables at start-up: opens the configuration bundle, restores each table's altered byte,
/// hands it to the scene model, spreads the work over frames when there are many tables, and reports with
/// "game.parse_config" (bool done, int parsed, int total).
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public const string CONFIG_BUNDLE = "prefabs/config/gameconfig";
    /// <summary>Fired instead of the final "game.parse_config" when the game data is missing or damaged; payload: the reason.</summary>
    public const string PARSE_CONFIG_FAILED = "game.parse_config_failed";
    public const string DATA_DAMAGED_MESSAGE = "game data missing or damaged";
    /// <summary>Tables a run parses before a pause may come.</summary>
    const int RUN_LENGTH = 10;
    const float PAUSE_SECONDS = 0.04f;

    public int loadedNum;
    public int waitSign;
    public TextAsset[] txtScript = [];
    public int index;
    public int scriptNum;
    /// <summary>The opened configuration bundle, kept for the run.</summary>
    public Bundle? bundle;
    /// <summary>Set when the game data turned out missing or damaged; nothing more is parsed.</summary>
    public string? failure;

    bool parsedItems;
    bool parsedCompose;

    public ConfigManager() => name = nameof(ConfigManager);

    public override void Init()
    {
        loadedNum = 0;
        waitSign = 0;
        index = 0;
        failure = null;
        parsedItems = parsedCompose = false;
        TaskHost.Start(StartLoadConfig(), nameof(ConfigManager));
    }

    public IEnumerator<Wait?> StartLoadConfig()
    {
        var request = Bundle.OpenAsync(CONFIG_BUNDLE);
        yield return Wait.For(request);
        if (request.Bundle == null)
        {
            Trace.LogError("加载配置文件失败");
            Fail(request.Error ?? "the configuration bundle did not open");
            yield break;
        }
        bundle = request.Bundle;
        txtScript = bundle.LoadAllTextAssets();
        scriptNum = txtScript.Length;
        if (scriptNum == 0)
        {
            Fail($"the configuration bundle {CONFIG_BUNDLE} holds no tables");
            yield break;
        }
        StartParseConfig();
    }

    /// <summary>Parses tables from <see cref="index"/> on: runs of at least eleven, then a pause with a chance of one in five after each table.</summary>
    public void StartParseConfig()
    {
        var random = EngineContext.Current.Services.Random;
        while (failure == null && index < scriptNum)
        {
            if (!ParseNext()) return;
            if (loadedNum >= scriptNum)
            {
                if (!parsedItems || !parsedCompose)
                {
                    Fail($"the configuration bundle lacks {(!parsedItems ? SceneModel.ITEM_TABLE : SceneModel.COMPOSE_TABLE)}");
                    return;
                }
                Fire(new BaseEvent(GameEvent.PARSE_CONFIG, new object[] { true, loadedNum, scriptNum }));
                return;
            }
            if (waitSign <= RUN_LENGTH) continue;
            if (random.Range(0, 99) >= 20) continue;
            waitSign = 0;
            Fire(new BaseEvent(GameEvent.PARSE_CONFIG, new object[] { false, loadedNum, scriptNum }));
            TaskHost.Start(WaitParseXML(), nameof(ConfigManager));
            return;
        }
    }

    public IEnumerator<Wait?> WaitParseXML()
    {
        yield return Wait.Seconds(PAUSE_SECONDS);
        StartParseConfig();
    }

    bool ParseNext()
    {
        var asset = txtScript[index];
        var tableName = (asset.Name + ".bytes").ToLowerInvariant();
        var bytes = DeEncrypt((byte[])asset.Bytes.Clone());
        if (!ParserConfig(tableName, bytes))
        {
            Fail($"table {tableName} could not be read");
            return false;
        }
        loadedNum++;
        waitSign++;
        index++;
        return true;
    }

    /// <summary>Restores the one altered byte of a table in place and returns the same bytes.</summary>
    public static byte[] DeEncrypt(byte[] data) => TableScramble.Apply(data);

    /// <summary>Hands one table to its reader; false when the table is damaged. An unknown table is logged and skipped.</summary>
    public bool ParserConfig(string tableName, byte[] buffer)
    {
        using var ms = new TableStream(buffer);
        switch (tableName)
        {
            case SceneModel.ITEM_TABLE:
                if (!SceneModel.Instance.ParseItemConfig(ms)) return false;
                parsedItems = true;
                return true;
            case SceneModel.COMPOSE_TABLE:
                if (!SceneModel.Instance.ParseComposeConfig(ms)) return false;
                parsedCompose = true;
                return true;
            case ItemFactory.SCRIPT_TYPE_TABLE:
                return ItemFactory.ParseScriptTypeConfig(ms);
            default:
                EngineContext.Current.Logger.Warning("存在多余的配置文件：" + tableName);
                return true;
        }
    }

    void Fail(string reason)
    {
        failure = reason;
        EngineContext.Current.Logger.Error($"{DATA_DAMAGED_MESSAGE}: {reason}");
        Fire(new BaseEvent(PARSE_CONFIG_FAILED, reason));
    }
}
