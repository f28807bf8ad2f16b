using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.Time;
using MapleLane.Engine.UI;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens;

/// <summary>
/// The title screen: the logo sways against the rainbow behind it, the start button pulses until pressed, then grows
/// to 1.3 and shrinks away while the curtain brings the town map. The recommend button stays hidden in this edition.
/// </summary>
public sealed class MainView : BaseView
{
    public const string NAME = ViewFactory.MAIN_VIEW;
    public const float MIN_LOGO_X = -20f;
    public const float MAX_LOGO_X = 20f;
    public const float MIN_BG_ICON_X = -30f;
    public const float MAX_BG_ICON_X = 30f;
    public const float BTN_START_MIN_VAL = 0.9f;
    public const float BTN_START_MAX_VAL = 1.1f;
    public const float BTN_START_TARGET_VAL = 1.3f;

    readonly SceneController clr;
    SceneNode? mask;
    SceneNode? logo;
    float logoAnimTimer = 0.5f;
    bool isLogoMoveLeft;
    SceneNode? bgIcon;
    SceneNode? btnStart;
    float startAnimTimer = 0.5f;
    bool isStartAnimZoomOut;
    bool isStartAnimPlaying = true;
    bool isBtnRecommendShow;
    float btnRecomendAnimTimer;
    bool isBtnRecommendAppear;
    SceneNode? btnRecommend;

    public MainView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public SceneNode? BtnStart => btnStart;
    public SceneNode? MaskNode => mask;
    public SceneNode? Logo => logo;
    public bool IsStartAnimPlaying => isStartAnimPlaying;

    public override void OnLoaded()
    {
        mask = Need("Mask");
        logo = Need("Logo");
        bgIcon = Need("BGIcon");
        btnStart = Need("BtnStart");
        btnRecommend = Need("BtnRecommend");
        if (btnStart != null) UIEventSystem.Get(btnStart).AddEventListener(PointerEventKind.PointerDown, OnBtnStartDown);
        if (btnRecommend != null)
        {
            UIEventSystem.Get(btnRecommend).AddEventListener(PointerEventKind.PointerDown, OnBtnRecommendClick);
            // The promotion list that would show it is not part of this edition.
            btnRecommend.SetActive(isBtnRecommendShow);
        }
        StartViewTask(MainLoop());
        AudioManager.Instance.PlayMusic(AudioConst.MAIN_VIEW);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    IEnumerator<Wait?> MainLoop()
    {
        while (true)
        {
            var dt = Clock.FrameTime;
            logoAnimTimer += dt / 3f;
            if (isLogoMoveLeft)
            {
                RectTransform.SetAnchoredX(logo, Lerp(MIN_LOGO_X, MAX_LOGO_X, logoAnimTimer));
                RectTransform.SetAnchoredX(bgIcon, Lerp(MAX_BG_ICON_X, MIN_BG_ICON_X, logoAnimTimer));
            }
            else
            {
                RectTransform.SetAnchoredX(logo, Lerp(MAX_LOGO_X, MIN_LOGO_X, logoAnimTimer));
                RectTransform.SetAnchoredX(bgIcon, Lerp(MIN_BG_ICON_X, MAX_BG_ICON_X, logoAnimTimer));
            }
            if (logoAnimTimer >= 1f)
            {
                logoAnimTimer = 0f;
                isLogoMoveLeft = !isLogoMoveLeft;
            }

            if (isBtnRecommendShow)
            {
                btnRecomendAnimTimer += 1.5f * dt;
                RectTransform.SetUniformScale(btnRecommend, isBtnRecommendAppear ? Lerp(1f, 1.1f, btnRecomendAnimTimer) : Lerp(1.1f, 1f, btnRecomendAnimTimer));
                if (btnRecomendAnimTimer >= 1f)
                {
                    btnRecomendAnimTimer = 0f;
                    isBtnRecommendAppear = !isBtnRecommendAppear;
                }
            }

            if (isStartAnimPlaying)
            {
                startAnimTimer += 1.5f * dt;
                RectTransform.SetUniformScale(btnStart, isStartAnimZoomOut
                    ? Lerp(BTN_START_MAX_VAL, BTN_START_MIN_VAL, startAnimTimer)
                    : Lerp(BTN_START_MIN_VAL, BTN_START_MAX_VAL, startAnimTimer));
                if (startAnimTimer >= 1f)
                {
                    startAnimTimer = 0f;
                    isStartAnimZoomOut = !isStartAnimZoomOut;
                }
            }
            yield return Wait.EndOfFrame;
        }
    }

    public void OnBtnStartDown(PointerEvent? evt)
    {
        // Pressing start is final for this screen: the mask covers it and the scene change follows.
        if (!isStartAnimPlaying) return;
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        isStartAnimPlaying = false;
        StartViewTask(BtnStartZoomIn());
        mask?.SetActive(true);
    }

    /// <summary>Shows (and pulses) or hides the recommend button; the promotion download calls it.</summary>
    public void ShowRecommend(bool val)
    {
        isBtnRecommendShow = val;
        btnRecommend?.SetActive(val);
    }

    public void OnBtnRecommendClick(PointerEvent? evt) => clr.OCValidationView(true, false, 3);

    IEnumerator<Wait?> BtnStartZoomIn()
    {
        var scale = btnStart?.LocalScale.X ?? 1f;
        while (true)
        {
            scale += Clock.FrameTime;
            if (scale < BTN_START_TARGET_VAL)
            {
                RectTransform.SetUniformScale(btnStart, scale);
                yield return Wait.EndOfFrame;
                continue;
            }
            RectTransform.SetUniformScale(btnStart, BTN_START_TARGET_VAL);
            StartViewTask(BtnStartZoomOut());
            clr.ChangeScene(SceneType.MAP_VIEW);
            yield break;
        }
    }

    IEnumerator<Wait?> BtnStartZoomOut()
    {
        // The full size is shown for a frame before the shrink starts.
        yield return Wait.EndOfFrame;
        var scale = btnStart?.LocalScale.X ?? 0f;
        while (true)
        {
            scale -= Clock.FrameTime;
            if (scale <= 0f)
            {
                RectTransform.SetUniformScale(btnStart, 0f);
                yield break;
            }
            RectTransform.SetUniformScale(btnStart, scale);
            yield return Wait.EndOfFrame;
        }
    }
}
