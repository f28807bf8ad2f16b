/*
 * Boots the game headlessly through FlowRig and checks how the scene controller moves between the
 * title screen, the town map and the numbered places. A typical test boots a rig, calls Start to
 * get the controller, drives it through ChangeScene or a global event, and steps frames until
 * loadingView is null, which marks the end of a transition. The evidence is mostly the rig's
 * recorded call list: a test notes its length, acts, and compares what was added. SaveManager,
 * ClientConfig and GlobalEventSystem are reached through static members, not through the rig.
 */
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;

namespace MapleLane.Game.Tests.Flow;

public class SceneControllerTests
{
    /// <summary>
    /// A version counts as old only when one is stored and it is not exactly "1.0". The comparison
    /// does not trim, so "1.0 " with its trailing space wipes the archive just as "0.9" does.
    /// </summary>
    [Theory]
    [InlineData("1.0", false)]
    [InlineData(null, false)]   // no stored version (lost or damaged preferences) is not an old version
    [InlineData("", false)]
    [InlineData("0.9", true)]
    [InlineData("1.0 ", true)]
    public void The_stored_save_version_keeps_or_wipes_the_archive_before_the_first_screen(string? stored, bool wiped)
    {
        using var rig = FlowRig.Boot(consent: true, version: stored);
        var save = ClientConfig.GetPersistentPath(SaveManager.ARCHIVE_KEY);
        // The save must exist before Start, because the version check runs in there. Its three
        // bytes are recognised again in the kept copy further down.
        File.WriteAllBytes(save, [1, 2, 3]);

        rig.Start();
        Assert.Equal("1.0", SaveManager.Instance.gameVersion);
        Assert.Equal(!wiped, File.Exists(save));
        // CallsSince filters the recorded calls by name but returns them with their arguments,
        // hence "LoadArchiveData True". The order matters: a reset that ran after the load would
        // leave the old town in memory.
        var order = rig.CallsSince(0, "ResetArchiveData", "ReleaseAllTouch", "LoadArchiveData");
        Assert.Equal(wiped ? ["ResetArchiveData", "ReleaseAllTouch", "LoadArchiveData True"] : ["ReleaseAllTouch", "LoadArchiveData True"], order);
        // A reset first keeps the town as it was under a name of its own, and says where.
        var kept = Directory.GetFiles(Path.GetDirectoryName(save)!, SaveManager.BEFORE_RESET + "*");
        Assert.Equal(wiped ? 1 : 0, kept.Length);
        if (!wiped) return;
        Assert.Equal([1, 2, 3], File.ReadAllBytes(kept[0]));
        Assert.Single(rig.Log.All, l => l.Contains($"the town as it was is kept as {Path.GetFileName(kept[0])}", StringComparison.Ordinal));
    }

    /// <summary>
    /// One copy is made by hand just before Start, so that the reset inside Start makes a second
    /// one at nearly the same clock time. Two files must result, which they would not if the second
    /// copy took the name of the first.
    /// </summary>
    [Fact]
    public void A_reset_keeps_the_backup_when_there_is_no_save_file_and_never_writes_over_an_earlier_copy()
    {
        using var rig = FlowRig.Boot(consent: true, version: "0.9");
        var backup = ClientConfig.GetPersistentPath(SaveManager.ARCHIVE_BAK);
        File.WriteAllBytes(backup, [4, 5]);
        var now = rig.Host.Engine.Services.SystemInfo.LocalNow;
        Assert.True(SaveManager.Instance.KeepArchiveBeforeReset(now, out var first));
        rig.Start();
        var kept = Directory.GetFiles(Path.GetDirectoryName(backup)!, SaveManager.BEFORE_RESET + "*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, kept.Length);
        Assert.All(kept, k => Assert.Equal([4, 5], File.ReadAllBytes(k)));
        Assert.Contains(kept, k => Path.GetFileName(k) == first);
        // The backup is copied and not moved, so it is still in its place after both copies.
        Assert.True(File.Exists(backup));
    }

    /// <summary>
    /// Consent gates three things at once: reading the archive, the movie and the ads. The first
    /// half shows that none has happened while the policy view is open, the second that closing the
    /// view sets them going.
    /// </summary>
    [Fact]
    public void Without_consent_nothing_reads_the_archive_plays_the_movie_or_starts_ads_until_the_player_accepts()
    {
        using var rig = FlowRig.Boot(consent: false);
        var clr = rig.Start();
        // A full second is run so that anything started late, and not only in the first frame,
        // would show up here.
        rig.Seconds(1);
        Assert.NotNull(clr.privacyPolicyView);
        Assert.Null(clr.loadingView);
        Assert.Empty(rig.CallsSince(0, "LoadArchiveData"));
        Assert.Null(rig.Client.lastMovie);
        Assert.Null(rig.Client.adsManager);

        clr.OnPrivacyPolicyViewClose();
        Assert.True(SaveManager.Instance.IsAcceptPrivacyPolicy);
        Assert.Null(clr.privacyPolicyView);
        Assert.Equal("TorvH.mp4", rig.Client.lastMovie);
        var ads = Assert.IsType<AdsManager>(rig.Client.adsManager);
        // The search starts at call 0, so a single entry proves both that the load ran now and
        // that it had not run earlier.
        Assert.Equal(["LoadArchiveData True"], rig.CallsSince(0, "LoadArchiveData"));
        Assert.NotNull(clr.loadingView);

        // With the curtain gone the two timers differ by a fixed 31: if adTimer reads 0.5,
        // noAdTimer must read 31.5, give or take 0.01.
        rig.Until(() => clr.loadingView == null);
        // The curtain restarted the interval and lifted the short gate at the same moment: both have grown alike since.
        Assert.Equal(ads.adTimer, ads.noAdTimer - 31f, 0.01f);
        clr.ChangeScene(SceneType.MAIN_VIEW);      // a later return to the title screen reads nothing again
        rig.Until(() => clr.loadingView == null);
        Assert.Single(rig.CallsSince(0, "LoadArchiveData"));
    }

    [Fact]
    public void Two_quick_back_requests_save_and_tear_the_place_down_once()
    {
        using var rig = FlowRig.Boot();
        // The place reports that it is ready from inside its own init callback, so the curtain can
        // lift without real loading.
        rig.Place.onInitMap = (clr, _) => clr.OnSceneInitComplete(null);
        var clr = rig.Start();
        rig.Until(() => clr.loadingView == null);
        clr.ChangeScene(SceneType.SCENE_2);
        rig.Until(() => clr.loadingView == null);

        // Taken after the trip into SCENE_2 has ended, so that its own save and tear-down stay out
        // of the comparison.
        var before = rig.Calls.Count;
        clr.ChangeScene(SceneType.MAP_VIEW);
        rig.Host.Frames(3);
        clr.ChangeScene(SceneType.MAP_VIEW);
        // The second request comes three frames after the first, and the curtain must still read
        // fully transparent right after it. The whole transition is then run out before the calls
        // are counted.
        Assert.Equal(0f, clr.loadingView!.CanvasAlpha);
        rig.Until(() => clr.loadingView == null);
        // InitMap is in the filter although it is not expected, so the test also fails if the
        // return to the town map initialises a place.
        Assert.Equal(["SaveMapArchive", "ClearScene"], rig.CallsSince(before, "SaveMapArchive", "ClearScene", "InitMap"));
    }

    /// <summary>
    /// The expected order has one save, made on leaving the town map, and two ClearScene calls, one
    /// before InitMap 4 and one after its failure. A second save between them would write the
    /// archive from a place that never finished loading.
    /// </summary>
    [Fact]
    public void A_place_that_fails_to_load_goes_back_to_the_town_map_without_writing_the_archive()
    {
        using var rig = FlowRig.Boot();
        rig.Place.onInitMap = (clr, _) => clr.OnSceneInitFailed();
        var clr = rig.Start();
        rig.Until(() => clr.loadingView == null);

        var before = rig.Calls.Count;
        clr.ChangeScene(SceneType.SCENE_4);
        rig.Until(() => clr.loadingView == null);
        Assert.Equal(SceneType.MAP_VIEW, clr.sceneType);
        Assert.Equal(["SaveMapArchive", "ClearScene", "InitMap 4", "ClearScene"], rig.CallsSince(before, "SaveMapArchive", "ClearScene", "InitMap"));
        // Touch must work again after the failure, or the player would be back on the town map
        // without being able to use it.
        Assert.True(rig.Place.canTouch);
    }

    [Fact]
    public void Losing_focus_lifts_the_fingers_before_the_archive_is_written_once_the_controller_exists()
    {
        using var rig = FlowRig.Boot();
        rig.Host.Engine.SetFocus(false);       // no controller yet: nothing to do
        rig.Host.Engine.SetFocus(true);
        // The client acts on focus only through sceneClr, so this assignment is what makes the
        // later focus changes count.
        rig.Client.sceneClr = rig.Start();
        var before = rig.Calls.Count;
        rig.Host.Engine.SetFocus(true);
        rig.Host.Engine.SetFocus(false);
        // The calls are compared unfiltered: gaining focus must record nothing, and losing it
        // exactly these two. Lifting the fingers first means that a drag in progress has ended
        // before the town is written.
        Assert.Equal(["ReleaseAllTouch", "SaveMapArchive"], rig.Calls.Skip(before).ToArray());
    }

    /// <summary>
    /// Each row holds an event, its payload and the call that the place should record. Payload
    /// types are matched strictly: 1001u removes an item while the string "1001" does not.
    /// Switching a lamp on needs a third value, the 0.75 here, while switching it off takes two, so
    /// the on payload with only two values is refused.
    /// </summary>
    public static TheoryData<string, object?, string> PlaceEvents => new()
    {
        { GameEvent.CHANGE_BRUSH, "brush_3", "ChangeBrush brush_3" },
        { GameEvent.OPEN_CLOSE_LAMP, new object[] { 1004u, true, 0.75f }, "OpenLamp 1004 0.75" },
        { GameEvent.OPEN_CLOSE_LAMP, new object[] { 1004u, false }, "CloseLamp 1004" },
        { GameEvent.CHANGE_SUN_LIGHT, 40f, "ChangeSunLight 40" },
        { GameEvent.CHANGE_SUN_STATE, false, "SetSunMoonEnviroment False" },
        { GameEvent.REMOVE_ITEM, 1001u, "RemoveItemByIndex 1001" },
        { GameEvent.REMOVE_ITEM, "1001", "" },
        { GameEvent.OPEN_CLOSE_LAMP, new object[] { 1004u, true }, "" },
        { GameEvent.CHANGE_SUN_STATE, null, "" },
    };

    [Theory]
    [MemberData(nameof(PlaceEvents))]
    public void Global_events_reach_the_place_and_a_wrong_payload_is_logged_and_ignored(string eventName, object? payload, string expected)
    {
        using var rig = FlowRig.Boot();
        rig.Start();
        var before = rig.Calls.Count;
        GlobalEventSystem.Fire(new BaseEvent(eventName, payload));
        Assert.Equal(expected == "" ? [] : [expected], rig.Calls.Skip(before).ToArray());
        // Checked in both directions: a refused payload must leave a log line, and an accepted one
        // must not.
        Assert.Equal(expected == "", rig.Log.Has(eventName + ": payload"));
    }

    [Theory]
    [InlineData(GameEvent.CHANGE_SCENE_BY_ELEVATOR)]
    [InlineData(GameEvent.CHANGE_SCENE_BY_ESTATE_CAR)]
    [InlineData(GameEvent.CHANGE_SCENE_BY_CABLE_CAR)]
    public void A_transport_marks_its_transfer_and_changes_the_scene(string eventName)
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        rig.Until(() => clr.loadingView == null);
        GlobalEventSystem.Fire(new BaseEvent(eventName, (int)SceneType.SCENE_6));
        Assert.Equal(SceneType.SCENE_6, clr.sceneType);
        Assert.NotNull(clr.loadingView);
        // Comparing all three flags as one tuple also proves that the two other transports stay
        // unmarked.
        Assert.Equal(
            (eventName == GameEvent.CHANGE_SCENE_BY_ELEVATOR, eventName == GameEvent.CHANGE_SCENE_BY_ESTATE_CAR, eventName == GameEvent.CHANGE_SCENE_BY_CABLE_CAR),
            (rig.Archive.isElevatorTransfer, rig.Archive.isEstateCarTransfer, rig.Archive.isCableCarTransfer));

        // The payload is a plain integer, so a number outside the known scenes can arrive; the
        // controller must then stay where it is, in SCENE_6.
        GlobalEventSystem.Fire(new BaseEvent(eventName, 7));     // no such scene
        Assert.Equal(SceneType.SCENE_6, clr.sceneType);

        GlobalEventSystem.Fire(new BaseEvent(GameEvent.CAN_TOUCH_SCENE, true));
        Assert.True(rig.Place.canTouch);
    }

    /// <summary>
    /// The same request to open the network message is ignored on PC and obeyed on Android, whereas
    /// the failed save passes no such platform check.
    /// </summary>
    [Theory]
    [InlineData(PlatformType.PC, false)]
    [InlineData(PlatformType.Android, true)]
    public void The_network_message_never_blocks_the_desktop_and_a_failed_save_always_shows_its_message(PlatformType platform, bool networkMessage)
    {
        using var rig = FlowRig.Boot();
        // The platform is a static setting, given after Boot and before Start so that the
        // controller runs under it from its first frame.
        ClientConfig.PLATFORM = platform;
        var clr = rig.Start();
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.OC_MESSAGE_VIEW, new object[] { true, 1 }));
        Assert.Equal(networkMessage, clr.messageView != null);

        GlobalEventSystem.Fire(new BaseEvent(GameEvent.SAVE_DATA_FAILED));
        Assert.NotNull(clr.messageView);
        // Closing needs only the false flag; the second value goes with opening.
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.OC_MESSAGE_VIEW, new object[] { false }));
        Assert.Null(clr.messageView);
    }
}
