/*
 * Puts a back button and an input mask over a running scene. Once BaseView has made the template
 * instance, OnLoaded finds both children and wires the button's pointer events. Pressing only
 * animates and sounds; the click hands control to the SceneController, which changes to the map.
 * The mask can be switched at any time, before or after the template arrives.
 */
using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.UI;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens;

/// <summary>The overlay over a place: the back button to the town map (on click only) and an input mask.</summary>
public sealed class GameView : BaseView, IMaskedView
{
    public const string NAME = ViewFactory.GAME_VIEW;
    public const float MIN_SCALE = 1f;
    public const float MAX_SCALE = 1.25f;

    readonly SceneController clr;
    SceneNode? btnBack;
    ButtonObject? btnBackObj;
    SceneNode? mask;
    /// <summary>The mask state asked for before the template arrived; applied when it does.</summary>
    bool? pendingMask;

    public GameView(SceneController clr) : base(PathOf(NAME))
    {
        // The base constructor leaves the name empty, and Load passes it to the ResourceLoader, so
        // it is set before any opening.
        viewName = NAME;
        this.clr = clr;
    }

    public SceneNode? Mask => mask;

    public override void OnLoaded()
    {
        btnBack = Need("BtnBack");
        if (btnBack != null)
        {
            btnBackObj = btnBack.Add<ButtonObject>();
            btnBackObj.InitParams(MAX_SCALE, MAX_SCALE, MIN_SCALE, MIN_SCALE);
            var events = UIEventSystem.Get(btnBack);
            events.AddEventListener(PointerEventKind.PointerDown, OnBtnBackDown);
            events.AddEventListener(PointerEventKind.PointerExit, OnBtnBackExit);
            events.AddEventListener(PointerEventKind.PointerUp, OnBtnBackUp);
            events.AddEventListener(PointerEventKind.PointerClick, OnBtnBackClick);
        }
        mask = Need("Mask");
        // With no request made so far, the mask keeps the state the template gave it.
        if (pendingMask is { } m) mask?.SetActive(m);
    }

    public void OnBtnBackDown(PointerEvent? evt)
    {
        btnBackObj?.ZoomIn();
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
    }

    /// <summary>
    /// Leaving the button ends the enlargement that ZoomIn started on the press, without changing
    /// the scene.
    /// </summary>
    public void OnBtnBackExit(PointerEvent? evt) => btnBackObj?.ZoomOut();

    public void OnBtnBackUp(PointerEvent? evt) => btnBackObj?.ZoomOut();

    public void OnBtnBackClick(PointerEvent? evt) => clr.ChangeScene(SceneType.MAP_VIEW);

    public void SetMaskActive(bool val)
    {
        // The last request wins: true and then false before loading leaves the mask hidden.
        pendingMask = val;
        if (mask is { IsDestroyed: false }) mask.SetActive(val);
    }
}
