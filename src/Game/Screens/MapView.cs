/*
 * Builds the town map in OnLoaded and then mostly reacts to events. Loading restores the scroll
 * position, gives the place buttons, lamp and decorations their behaviour, and picks the day or
 * night look once from the local hour. The reset button is a group of view tasks that take over
 * from one another through two shared flags, one for the button's scale and one for its fill.
 * Holding it until the fill is complete wipes the archive and plays a white flash; letting go
 * earlier runs the fill back. Destroy stores the scroll position for the next visit.
 */
using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.Time;
using MapleLane.Engine.UI;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Screens.MapDecorations;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens;

/// <summary>
/// The town map: a wide picture of the town scrolled sideways, with the five place buttons, the back button to the
/// title screen, the street lamp, the sky of the local hour, the town's moving life, and the reset button that wipes
/// the whole save when held for a second.
/// </summary>
public sealed class MapView : BaseView
{
    public const string NAME = ViewFactory.MAP_VIEW;
    public const float FIRST_SCROLL_X = 0.438f;
    public static readonly ColorF DAY_SKY = new(151 / 255f, 209 / 255f, 249 / 255f, 1f);
    public static readonly ColorF NIGHT_SKY = new(43 / 255f, 55 / 255f, 127 / 255f, 1f);
    static readonly ColorF NIGHT_LANDSCAPE = new(0.55f, 0.6f, 0.82f, 1f);
    /// <summary>Clouds at night: dim and bluish against the dark sky, never the day's white.</summary>
    static readonly ColorF NIGHT_CLOUD = new(0.42f, 0.47f, 0.72f, 0.85f);
    const float FLASH_HOLD = 0.2f;
    /// <summary>
    /// The extra growth after a completed hold: from the held scale of 1.25 the button goes to 1.5.
    /// </summary>
    const float SPRING = 1.2f;

    static readonly string[] PlaceButtons = ["BtnSceneA", "BtnSceneB", "BtnSceneC", "BtnSceneD", "BtnSceneE"];

    readonly SceneController clr;
    SceneNode? scrollArea;
    public readonly List<ButtonObject> btns = new();
    UiImage? mask;
    UiImage? sky;
    ScrollView? scrollRect;
    float leftBorad;
    float rightBoard;
    SceneNode? btnReset;
    SceneNode? btnResetIcon;
    UiImage? btnResetBG;
    /// <summary>
    /// True from the press until the release, the pointer leaving or a completed fill, so that the
    /// way out runs once per press.
    /// </summary>
    bool isInBtnResetArea;
    /// <summary>
    /// Shared by the zoom in and the zoom out: whichever starts clears it for a frame to end the
    /// other.
    /// </summary>
    bool isBtnResetAnimPlaying;
    /// <summary>
    /// Set while the fill or the unfill runs; a new press is ignored as long as it is set.
    /// </summary>
    bool isBtnResetFillAnimPlaying;
    float rotateTime;
    readonly float btnResetMinScale = 1f;
    readonly float btnResetMaxScale = 1.25f;
    bool isSun;
    AudioPlayer? resetAudioPlayer;
    SceneNode? lampImage;
    SceneNode? sun;
    SceneNode? moon;

    public MapView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public ScrollView? ScrollRect => scrollRect;
    public SceneNode? ScrollArea => scrollArea;
    public bool IsSun => isSun;
    public float LeftBorder => leftBorad;
    public float RightBorder => rightBoard;
    public UiImage? Sky => sky;
    public UiImage? MaskImage => mask;
    public UiImage? ResetFill => btnResetBG;
    public SceneNode? ResetIcon => btnResetIcon;
    public SceneNode? ResetButton => btnReset;
    public SceneNode? LampImage => lampImage;
    public bool IsResetFilling => isBtnResetFillAnimPlaying;

    /// <summary>How far the map may be pulled past either end, in the scroll view's normalised units.</summary>
    public static (float Left, float Right) ScrollLimits(int screenWidth, int screenHeight)
    {
        // For 1920 by 1080 the ratio is about 1.78, giving limits of about -0.089 and 1.089. A
        // height of zero falls back to 16:9.
        var ratio = screenHeight > 0 ? (float)screenWidth / screenHeight : 16f / 9f;
        return (-0.05f * ratio, 1f + 0.05f * ratio);
    }

    /// <summary>The day sky shows from 7:00 to 18:59 local time.</summary>
    public static bool IsDayHour(int hour) => hour >= 7 && hour <= 18;

    public override void OnLoaded()
    {
        var model = SceneModel.Instance;
        scrollRect = Need<ScrollView>("ScrollView");
        if (scrollRect != null)
        {
            // Set before the handler is attached: both borders are still 0 here, so a change
            // reported now would be pulled back to 0. They get their values near the end of this
            // method.
            scrollRect.HorizontalNormalizedPosition = model.mapViewScrollX == SceneModel.MAP_VIEW_SCROLL_UNSET ? FIRST_SCROLL_X : model.mapViewScrollX;
            scrollRect.ValueChanged += OnScrollRectValueChange;
        }

        scrollArea = Need("ScrollView/Area");
        foreach (var b in PlaceButtons)
            if (Need("ScrollView/Area/" + b + "/Image") is { } image) AddButtonScript(image);
        if (scrollArea != null) AddDecorations(scrollArea);
        if (Need("ScrollView/Area/FlyItem") is { } fly) fly.Add<MapViewFlyItem>();

        btnReset = Need("BtnReset");
        btnResetIcon = Need("BtnReset/Icon");
        btnResetBG = Need<UiImage>("BtnReset/FillBG");
        if (btnReset != null)
        {
            var events = UIEventSystem.Get(btnReset);
            events.AddEventListener(PointerEventKind.PointerDown, OnBtnResetDown);
            events.AddEventListener(PointerEventKind.PointerUp, OnBtnResetUp);
            events.AddEventListener(PointerEventKind.PointerExit, OnBtnResetExit);
        }

        if (Need("ScrollView/Area/BtnLight") is { } lamp)
        {
            lampImage = lamp.Find("Image");
            // A lamp without its picture is logged and the screen still loads; OnBtnLightClick
            // then returns early.
            if (lampImage == null) EngineContext.Current.Logger.Error($"screen {viewName}: its template {prefabPath} has no child \"ScrollView/Area/BtnLight/Image\"; the lamp does nothing");
            // A saved open lamp is switched on; otherwise the template's own state is left as it
            // is.
            if (SaveManager.Instance.IsMapViewLampOpen) lampImage?.SetActive(true);
            UIEventSystem.Get(lamp).AddEventListener(PointerEventKind.PointerClick, OnBtnLightClick);
        }

        if (Need("BtnBack") is { } back)
        {
            var obj = back.Add<ButtonObject>();
            obj.InitParams(1.25f, 1.25f, 1f, 1f);
            var events = UIEventSystem.Get(back);
            // The press gives the sound and the zoom, while the scene changes on the click.
            events.AddEventListener(PointerEventKind.PointerDown, _ =>
            {
                AudioManager.Instance.PlaySound(AudioConst.BTN_1);
                obj.ZoomIn();
            });
            events.AddEventListener(PointerEventKind.PointerExit, _ => obj.ZoomOut());
            events.AddEventListener(PointerEventKind.PointerUp, _ => obj.ZoomOut());
            events.AddEventListener(PointerEventKind.PointerClick, _ => clr.ChangeScene(SceneType.MAIN_VIEW));
        }

        mask = Need<UiImage>("Mask");
        sky = Need<UiImage>("Sky");
        sun = Need("ScrollView/Area/Sun");
        moon = Need("ScrollView/Area/Moon");
        // The hour is read once at load, so a map left open past 19:00 keeps its day sky.
        IsSunVisibled(IsDayHour(EngineContext.Current.Services.SystemInfo.LocalNow.Hour));

        var info = EngineContext.Current.Services.SystemInfo;
        (leftBorad, rightBoard) = ScrollLimits(info.ScreenWidth, info.ScreenHeight);

        AudioManager.Instance.PlayMusic(AudioConst.MAIN_SCENE);
    }

    /// <summary>Gives the map's moving parts their behaviour, by the name of each active object below the area.</summary>
    static void AddDecorations(SceneNode area)
    {
        var found = new List<SceneNode>();
        // The nodes are gathered first and given behaviours afterwards, so a change to the tree
        // cannot disturb the walk.
        Collect(area, found);
        foreach (var n in found)
        {
            var name = n.Name;
            // Prefixes are matched with case, so "Character2" gets a figure. A single "Car1"
            // matches none of them, because the road needs "Cars".
            if (name.StartsWith("Character", StringComparison.Ordinal)) n.Add<MapViewCharacter>();
            else if (name.StartsWith("Cars", StringComparison.Ordinal)) n.Add<MapViewCarManager>();
            else if (name.StartsWith("Cat", StringComparison.Ordinal)) n.Add<MapViewCat>();
            else if (name.StartsWith("Clound", StringComparison.Ordinal)) n.Add<MapViewClound>();
        }
    }

    static void Collect(SceneNode node, List<SceneNode> into)
    {
        // An inactive node is left out together with everything below it, so hidden parts get no
        // behaviour.
        if (!node.ActiveSelf) return;
        into.Add(node);
        for (var i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), into);
    }

    /// <summary>Turns a place button's image into a button that opens its place and passes drags on to the map.</summary>
    public void AddButtonScript(SceneNode image)
    {
        // The pointer events are bound to the image, but the zoom and the name that selects the
        // place belong to its parent.
        var button = image.Parent;
        if (button == null) return;
        var obj = button.Get<ButtonObject>() ?? button.Add<ButtonObject>();
        obj.InitParams(1.01f, 0.95f, 1f, 1f);
        btns.Add(obj);
        var events = UIEventSystem.Get(image);
        // Without this forwarding, a drag that begins on a building would not reach the scroll
        // view. The field is read when the event comes, so a missing scroll view is tolerated.
        events.AddEventListener(PointerEventKind.BeginDrag, e => scrollRect?.OnBeginDrag(e));
        events.AddEventListener(PointerEventKind.Drag, e => scrollRect?.OnDrag(e));
        events.AddEventListener(PointerEventKind.EndDrag, e => scrollRect?.OnEndDrag(e));
        events.AddEventListener(PointerEventKind.PointerDown, _ =>
        {
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            obj.ZoomIn();
        });
        events.AddEventListener(PointerEventKind.PointerExit, _ => obj.ZoomOut());
        events.AddEventListener(PointerEventKind.PointerUp, _ => obj.ZoomOut());
        var buttonName = button.Name;
        events.AddEventListener(PointerEventKind.PointerClick, _ =>
        {
            // A name that PlaceOf does not know gives null, and the click does nothing.
            if (PlaceOf(buttonName) is { } type) clr.ChangeScene(type);
        });
    }

    /// <summary>The place a button opens: A home, B café, C hospital, D park, E salon.</summary>
    public static SceneType? PlaceOf(string buttonName) => buttonName switch
    {
        "BtnSceneA" => SceneType.SCENE_2,
        "BtnSceneB" => SceneType.SCENE_5,
        "BtnSceneC" => SceneType.SCENE_1,
        "BtnSceneD" => SceneType.SCENE_4,
        "BtnSceneE" => SceneType.SCENE_3,
        _ => null,
    };

    void OnBtnLightClick(PointerEvent? evt)
    {
        if (lampImage == null) return;
        // The picture's active state is the lamp's state; it is flipped, shown and then saved.
        var on = !lampImage.ActiveSelf;
        lampImage.SetActive(on);
        AudioManager.Instance.PlaySound(AudioConst.LAMP_OPEN_CLOSE);
        SaveManager.Instance.IsMapViewLampOpen = on;
    }

    public void IsSunVisibled(bool val)
    {
        isSun = val;
        if (sky != null) sky.Color = val ? DAY_SKY : NIGHT_SKY;
        var shown = val ? sun : moon;
        if (shown != null)
        {
            // Checked first so that a repeated call does not add a second behaviour. The hidden
            // one of the pair gets its behaviour when it is first shown.
            if (shown.Get<MapViewSunMoon>() == null) shown.Add<MapViewSunMoon>();
            shown.SetActive(true);
        }
        (val ? moon : sun)?.SetActive(false);
        // The hills, the streets and the clouds darken at night; the buildings, the lamp and the town's life keep their colours.
        if (scrollArea == null) return;
        // Looks at direct children, except for "CloudLayer", whose clouds lie one level deeper.
        for (var i = 0; i < scrollArea.ChildCount; i++)
        {
            var child = scrollArea.GetChild(i);
            if (child.Name == "CloudLayer")
            {
                for (var k = 0; k < child.ChildCount; k++)
                    if (child.GetChild(k).Get<UiImage>() is { } cloud) cloud.Color = val ? ColorF.White : NIGHT_CLOUD;
                continue;
            }
            if ((child.Name.StartsWith("Far", StringComparison.Ordinal) || child.Name.StartsWith("Ground", StringComparison.Ordinal))
                && child.Get<UiImage>() is { } tile)
                tile.Color = val ? ColorF.White : NIGHT_LANDSCAPE;
        }
    }

    public void OnScrollRectValueChange(Vec2 position)
    {
        if (scrollRect == null) return;
        // If this assignment raises the event again, the position equals the border and neither
        // comparison holds, so it does not loop.
        if (position.X < leftBorad) scrollRect.HorizontalNormalizedPosition = leftBorad;
        else if (position.X > rightBoard) scrollRect.HorizontalNormalizedPosition = rightBoard;
    }

    public override void Destroy()
    {
        // Must come before base.Destroy, while the scroll view can still be read. If either node
        // is already gone, the stored position is kept unchanged.
        if (scrollRect is { IsDestroyed: false } s && prefab is { IsDestroyed: false })
            SceneModel.Instance.mapViewScrollX = s.HorizontalNormalizedPosition;
        base.Destroy();
    }

    // ---- hold to reset ----

    public void OnBtnResetDown(PointerEvent? evt)
    {
        // Turns a press away while a fill or unfill is still running, so two of them do not start
        // from one button.
        if (isBtnResetFillAnimPlaying) return;
        isInBtnResetArea = true;
        // Created on the first press and reused for later ones.
        resetAudioPlayer ??= AudioManager.Instance.CreateAudioPlayer(transform, false);
        AudioManager.Instance.PlayAudio(AudioConst.RESET, false, resetAudioPlayer);
        PlayBtnResetZoomInAnim();
        PlayFillResetBtnAnim();
    }

    public void OnBtnResetUp(PointerEvent? evt)
    {
        // A release after leaving the button, or after a completed fill, finds the flag cleared
        // and does nothing.
        if (!isInBtnResetArea) return;
        isInBtnResetArea = false;
        ExitBtnReset();
    }

    public void OnBtnResetExit(PointerEvent? evt) => OnBtnResetUp(evt);

    /// <summary>
    /// Shared by an early release and by the end of a successful fill.
    /// </summary>
    public void ExitBtnReset()
    {
        AudioManager.Instance.StopAudio(resetAudioPlayer);
        // Uses the same player as the hold sound; BtnResetZoomOut stops it once the button is back
        // to its normal size.
        AudioManager.Instance.PlayAudio(AudioConst.RESET + "_2", false, resetAudioPlayer);
        PlayBtnResetZoomOutAnim();
        PlayUnfillResetBtnAnim();
    }

    /// <summary>Wipes the archive at once (nothing binds it to a pointer event).</summary>
    public void OnBtnResetClick() => clr.ClearArchive();

    public void SetScale(SceneNode? node, float scale) => RectTransform.SetUniformScale(node, scale);

    public void PlayBtnResetZoomInAnim() => StartViewTask(BtnResetZoomIn());
    public void PlayBtnResetZoomOutAnim() => StartViewTask(BtnResetZoomOut());
    public void PlayFillResetBtnAnim() => StartViewTask(FillResetBtn());
    public void PlayUnfillResetBtnAnim() => StartViewTask(UnfillResetBtn());
    public void PlayResetSuccessAnim() => StartViewTask(ResetSuccess());

    float ResetScale => btnReset?.LocalScale.X ?? 1f;

    IEnumerator<Wait?> BtnResetZoomIn()
    {
        // Clearing the flag and waiting a frame lets a running zoom out see it and end; only then
        // does this task claim the flag and read the scale it was left with.
        isBtnResetAnimPlaying = false;
        yield return Wait.EndOfFrame;
        isBtnResetAnimPlaying = true;
        var scale = ResetScale;
        while (isBtnResetAnimPlaying)
        {
            // Grows by 1 a second, so going from 1 to 1.25 takes a quarter of a second.
            scale += Clock.FrameTime;
            if (scale >= btnResetMaxScale)
            {
                SetScale(btnReset, btnResetMaxScale);
                isBtnResetAnimPlaying = false;
                yield break;
            }
            SetScale(btnReset, scale);
            yield return Wait.EndOfFrame;
        }
    }

    IEnumerator<Wait?> BtnResetZoomOut()
    {
        // The same handover as in BtnResetZoomIn, in the other direction.
        isBtnResetAnimPlaying = false;
        yield return Wait.EndOfFrame;
        isBtnResetAnimPlaying = true;
        var scale = ResetScale;
        while (isBtnResetAnimPlaying)
        {
            scale -= Clock.FrameTime;
            if (scale <= btnResetMinScale)
            {
                SetScale(btnReset, btnResetMinScale);
                isBtnResetAnimPlaying = false;
                // The release sound therefore lasts no longer than the shrink.
                AudioManager.Instance.StopAudio(resetAudioPlayer);
                yield break;
            }
            SetScale(btnReset, scale);
            yield return Wait.EndOfFrame;
        }
    }

    void ShowReset(float fill, float angle)
    {
        if (btnResetBG != null) btnResetBG.FillAmount = fill;
        if (btnResetIcon != null) btnResetIcon.LocalEuler = new Vec3(0, 0, angle);
    }

    float CurrentFill => btnResetBG?.FillAmount ?? 0f;
    float CurrentAngle => btnResetIcon?.LocalEuler.Z ?? 0f;

    IEnumerator<Wait?> FillResetBtn()
    {
        // Set before the first wait, so that another press is refused from the start.
        isBtnResetFillAnimPlaying = true;
        yield return Wait.EndOfFrame;
        var fill = CurrentFill;
        var angle = CurrentAngle;
        while (true)
        {
            // A release starts the unfill, which clears the flag to take it over: this fill gives way.
            if (!isBtnResetFillAnimPlaying) yield break;
            var dt = Clock.FrameTime;
            fill += dt;
            // One full turn goes with one full fill, so the angle has come round to its start when
            // the fill reaches 1.
            angle += 360f * dt;
            if (fill < 1f)
            {
                ShowReset(fill, angle);
                yield return Wait.EndOfFrame;
                continue;
            }
            break;
        }

        // Past this point letting go no longer cancels anything.
        ShowReset(1f, 0f);
        clr.ClearArchive();
        // Cleared so that the finger's later release or exit does not call ExitBtnReset a second
        // time; this task calls it itself after the spring.
        isInBtnResetArea = false;
        PlayResetSuccessAnim();

        var from = ResetScale;
        var target = from * SPRING;
        var scale = from;
        while (scale < target)
        {
            // Two scale units a second, capped at the target: 1.25 to 1.5 takes about an eighth of
            // a second.
            scale = Math.Min(target, scale + 2f * Clock.FrameTime);
            SetScale(btnReset, scale);
            yield return Wait.EndOfFrame;
        }
        ExitBtnReset();
        // UnfillResetBtn holds the flag false for a frame before raising it. The pause outlasts
        // that gap at ordinary frame rates, so the loop below waits for the unfill to finish
        // instead of passing straight through.
        yield return Wait.Seconds(0.1f);
        while (isBtnResetFillAnimPlaying) yield return Wait.EndOfFrame;

        // Counts seconds for the closing spin: two turns in 2 s, against the direction of the
        // fill.
        rotateTime = 0f;
        while (true)
        {
            if (rotateTime >= 2f)
            {
                // ResetSuccess has normally hidden the mask by now, after about 2.2 s of its own;
                // this makes sure it is off.
                if (mask != null) mask.Node.SetActive(false);
                yield break;
            }
            if (btnResetIcon != null) btnResetIcon.LocalEuler = new Vec3(0, 0, -360f * rotateTime);
            rotateTime += Clock.FrameTime;
            // Lands exactly upright, whatever angle the last frame would have given.
            if (rotateTime >= 2f && btnResetIcon != null) btnResetIcon.LocalEuler = Vec3.Zero;
            yield return Wait.EndOfFrame;
        }
    }

    IEnumerator<Wait?> UnfillResetBtn()
    {
        // The frame with the flag down is what ends FillResetBtn; after it this task raises the
        // flag for itself.
        isBtnResetFillAnimPlaying = false;
        yield return Wait.EndOfFrame;
        isBtnResetFillAnimPlaying = true;
        var fill = CurrentFill;
        var angle = CurrentAngle;
        while (isBtnResetFillAnimPlaying)
        {
            var dt = Clock.FrameTime;
            // Twice the speed of the fill in both values. A hold of 0.6 s leaves fill 0.6 and
            // angle 216, and both are back at 0 after 0.3 s.
            fill -= 2f * dt;
            angle -= 720f * dt;
            if (fill <= 0f)
            {
                ShowReset(0f, 0f);
                // Ends this loop, lets a waiting FillResetBtn go on and allows the next press.
                isBtnResetFillAnimPlaying = false;
            }
            else
                ShowReset(fill, angle);
            yield return Wait.EndOfFrame;
        }
    }

    IEnumerator<Wait?> ResetSuccess()
    {
        // Without a mask the flash is left out; the archive was already cleared by the caller.
        if (mask == null) yield break;
        // Made transparent before it is switched on, so no frame shows the mask's previous colour.
        mask.Color = new ColorF(1, 1, 1, 0);
        mask.Node.SetActive(true);
        // Stage 0 fades to white over 1 s, stage 1 holds it for FLASH_HOLD, and the last fades out
        // over 1 s. The timer restarts at 0 on each change of stage.
        var stage = 0;
        var t = 0f;
        while (true)
        {
            t += Clock.FrameTime;
            switch (stage)
            {
                case 0:
                    if (t >= 1f) { mask.Color = ColorF.White; stage = 1; t = 0f; }
                    else mask.Color = new ColorF(1, 1, 1, t);
                    break;
                case 1:
                    if (t >= FLASH_HOLD) { stage = 2; t = 0f; }
                    break;
                default:
                    if (t >= 1f)
                    {
                        mask.Color = new ColorF(1, 1, 1, 0);
                        // Switched off at the end rather than left in place as an invisible layer.
                        mask.Node.SetActive(false);
                        yield break;
                    }
                    mask.Color = new ColorF(1, 1, 1, 1f - t);
                    break;
            }
            yield return Wait.EndOfFrame;
        }
    }
}
