using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.UI;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;

namespace MapleLane.Game.Screens;

/// <summary>
/// The privacy consent asked on a start without stored consent. Accepting goes on to the title screen; declining
/// quits without storing anything, so the next start asks again. Both buttons act on pointer down.
/// </summary>
public sealed class PrivacyPolicyView : BaseView, ITypedView
{
    public const string NAME = ViewFactory.PRIVACY_POLICY_VIEW;

    readonly SceneController clr;
    /// <summary>0: the consent asked at start-up; anything else: the policy shown again, closed by confirming.</summary>
    public int type;

    public PrivacyPolicyView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public void SetViewType(int type) => this.type = type;

    public override void OnLoaded()
    {
        Need("Content");
        if (Need("Content/BtnConfirm") is { } confirm)
            UIEventSystem.Get(confirm).AddEventListener(PointerEventKind.PointerDown, OnBtnConfirmClick);
        if (Need("Content/BtnCancel") is { } cancel)
            UIEventSystem.Get(cancel).AddEventListener(PointerEventKind.PointerDown, OnBtnCancelClick);
    }

    public void OnBtnConfirmClick(PointerEvent? evt)
    {
        if (type == 0) clr.OnPrivacyPolicyViewClose();
        else clr.OCPrivacyPolicyView(false, 0);
    }

    public void OnBtnCancelClick(PointerEvent? evt)
    {
        EngineContext.Current.Logger.Info("privacy consent declined: the game ends without storing anything");
        EngineContext.Current.Services.App.Quit();
    }
}
