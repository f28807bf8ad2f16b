using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Engine.UI;
using MapleLane.Game.App;
using MapleLane.Game.Flow;
using MapleLane.Game.Loading;

namespace MapleLane.Game.Screens;

/// <summary>
/// The loading curtain over every scene change: fades in (firing "game.loading_view_appear" once opaque), and after
/// <see cref="CloseView"/> fades its icon and then itself out, asking the controller to destroy it when transparent.
/// Without its template the same timing runs with nothing drawn, so a scene change never waits for a curtain that
/// cannot come.
/// </summary>
public sealed class LoadingView : BaseView
{
    public const string NAME = "LoadingView";
    const float CLOSE_SPEED = 2f;
    /// <summary>The curtain itself starts fading once the icon is fainter than this.</summary>
    const float ICON_FADED = 0.4f;

    readonly SceneController clr;
    CanvasGroup? canvasGroup;
    SceneNode? iconTrans;
    CanvasGroup? iconCanvas;
    bool isAppear;
    bool isClosing;
    float canvasAlpha = 1f;
    float iconAlpha = 1f;
    float appearSpeed;

    public LoadingView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public bool IsAppearing => isAppear;
    public bool IsClosing => isClosing;
    public float CanvasAlpha => canvasAlpha;
    public float IconAlpha => iconAlpha;
    /// <summary>The icon shown now (the one active child of "Icon").</summary>
    public SceneNode? ShownIcon
    {
        get
        {
            if (iconTrans == null) return null;
            foreach (var c in iconTrans.Children)
                if (c.ActiveSelf) return c;
            return null;
        }
    }

    public override void OnLoaded()
    {
        canvasGroup = prefab!.Get<CanvasGroup>();
        if (canvasGroup != null) canvasGroup.Alpha = canvasAlpha;
        iconTrans = GetChild("Icon");
        iconCanvas = iconTrans?.Get<CanvasGroup>();
        if (iconCanvas != null) iconCanvas.Alpha = iconAlpha;
        RandomIcon();
        StartViewTask(MainLoop());
    }

    protected override void OnLoadFailed() =>
        TaskHost.Start(WhileAlive(MainLoop(), () => !isDisposed), NAME);

    public void RandomIcon()
    {
        if (iconTrans == null || iconTrans.IsDestroyed || iconTrans.ChildCount == 0) return;
        var pick = EngineContext.Current.Services.Random.Range(0, iconTrans.ChildCount - 1);
        for (var i = 0; i < iconTrans.ChildCount; i++)
            iconTrans.GetChild(i).SetActive(i == pick);
    }

    /// <summary>True: fade in from transparent at <paramref name="speed"/> per second with a new icon, dropping a pending close.</summary>
    public void IsAppear(bool val, float speed)
    {
        isAppear = val;
        if (val)
        {
            canvasAlpha = 0f;
            appearSpeed = speed;
            isClosing = false;
            RandomIcon();
        }
        else
            canvasAlpha = 1f;
        if (canvasGroup != null) canvasGroup.Alpha = canvasAlpha;
    }

    public void CloseView() => isClosing = true;

    /// <summary>Forgets a close asked for before the current switch (a ready report of a screen that is gone).</summary>
    public void DropPendingClose() => isClosing = false;

    IEnumerator<Wait?> MainLoop()
    {
        while (true)
        {
            var dt = Clock.FrameTime;
            if (isAppear)
            {
                canvasAlpha += dt * appearSpeed;
                if (canvasAlpha >= 1f)
                {
                    isAppear = false;
                    canvasAlpha = 1f;
                    ApplyCanvas();
                    Fire(new BaseEvent(GameEvent.LOADING_VIEW_APPEAR));
                }
                else
                    ApplyCanvas();
            }
            else if (isClosing)
            {
                if (iconAlpha > 0f)
                {
                    iconAlpha -= CLOSE_SPEED * dt;
                    if (iconCanvas != null) iconCanvas.Alpha = iconAlpha;
                }
                if (iconAlpha < ICON_FADED)
                {
                    canvasAlpha -= CLOSE_SPEED * dt;
                    ApplyCanvas();
                    if (canvasAlpha <= 0f) clr.DestroyLoadingView();
                }
            }
            KeepOnTop();
            yield return Wait.EndOfFrame;
        }
    }

    void ApplyCanvas()
    {
        if (canvasGroup != null) canvasGroup.Alpha = canvasAlpha;
    }

    /// <summary>Screens made under the curtain are placed after it; the curtain stays the last child so it covers them.</summary>
    void KeepOnTop()
    {
        if (transform is not { IsDestroyed: false } t || t.Parent is not { } p) return;
        if (p.GetChild(p.ChildCount - 1) != t) t.SetAsLastSibling();
    }
}
