using MapleLane.Engine;
using MapleLane.Engine.UI;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;

namespace MapleLane.Game.Screens;

/// <summary>
/// The message screen: 0 tells that writing the save failed (a confirm button closes it), 1 that the network is
/// missing (the place refuses touches and a label ticks until the network is back, then the screen closes itself).
/// Opening it again while it shows the same message changes nothing: no second copy, no second sound.
/// </summary>
public sealed class MessageView : BaseView, IMessageView
{
    public const string NAME = ViewFactory.MESSAGE_VIEW;
    public static readonly string CONNECT_TXT = "检测网络连接中";
    public const string SAVE_FAILED_TXT = "Save data failed. Maybe your disk is full. Clean up your disk, please.";
    public const string NETWORK_TXT = "当前网络状态不稳定哦，为了更好的体验，请连接网络后继续~";
    const float TICK = 0.5f;
    const int MAX_DOTS = 6;

    readonly SceneController clr;
    public int type;
    SceneNode? btnConfirm;
    UiText? txtMessage;
    UiText? txtConnectState;
    SceneNode? connectStateNode;
    ViewLogicObject? logic;
    float checkTimer;
    /// <summary>The run of dots of the connection label; null until its first tick after the set-up.</summary>
    string? connectStateMsg;
    /// <summary>The message the player sees now (-1: none yet), so a repeated opening is not announced again.</summary>
    int shownType = -1;

    /// <summary>
    /// Whether the device can reach the network. The desktop game plays offline, so it counts as reachable: the
    /// network message never locks a desktop player out.
    /// </summary>
    public Func<bool> isNetworkReachable = static () => true;

    public MessageView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public bool HasTemplate => btnConfirm != null;
    public string? MessageText => txtMessage?.Text;
    public string? ConnectStateText => txtConnectState?.Text;
    public bool IsConfirmShown => btnConfirm is { ActiveSelf: true };

    public override void Open()
    {
        var hadInstance = prefab is { IsDestroyed: false };
        base.Open();
        if (!hadInstance) return;   // the template's arrival announces the message
        if (shownType != type) Announce();
        else Trace.Log($"message {type} is already shown");
    }

    public override void OnLoaded()
    {
        btnConfirm = Need("BG/BtnConfirm");
        if (btnConfirm != null)
        {
            var button = btnConfirm.Get<UiButton>() ?? btnConfirm.Add<UiButton>();
            button.Clicked += OnBtnConfirmClick;
        }
        txtMessage = Need<UiText>("Message");
        connectStateNode = Need("BG/TxtConnectState");
        txtConnectState = connectStateNode?.Get<UiText>();
        logic = prefab!.Add<ViewLogicObject>();
        logic.baseView = this;
        InitMessageView(type, true);
        Announce();
    }

    public void InitMessageView(int type, bool force)
    {
        if (!force && this.type == MESSAGE_NETWORK && IsShowing) return;
        this.type = type;
        if (prefab == null || prefab.IsDestroyed) return;
        if (type != MESSAGE_NETWORK)
        {
            if (txtMessage != null) txtMessage.Text = SAVE_FAILED_TXT;
            btnConfirm?.SetActive(true);
            connectStateNode?.SetActive(false);
            ShowIcon(false);
        }
        else
        {
            if (txtMessage != null) txtMessage.Text = NETWORK_TXT;
            btnConfirm?.SetActive(false);
            connectStateNode?.SetActive(true);
            ShowIcon(true);
            checkTimer = 0f;
            connectStateMsg = null;
            clr.scene.canTouch = false;
        }
    }

    const int MESSAGE_NETWORK = SceneController.MESSAGE_NETWORK;

    /// <summary>The picture of the message, when the template has one for each.</summary>
    void ShowIcon(bool network)
    {
        GetChild("BG/IconSaveFailed")?.SetActive(!network);
        GetChild("BG/IconNoNetwork")?.SetActive(network);
    }

    /// <summary>The network message has been set up on an instance (it is then kept against other requests).</summary>
    bool IsShowing => prefab is { IsDestroyed: false };

    void Announce()
    {
        shownType = type;
        AudioManager.Instance.PlaySound(AudioConst.ERROR);
    }

    public override void OnLateFrame(float time)
    {
        if (type != MESSAGE_NETWORK) return;
        checkTimer += time;
        if (checkTimer > TICK)
        {
            checkTimer = 0f;
            connectStateMsg = connectStateMsg == null || connectStateMsg.Length >= MAX_DOTS ? "" : connectStateMsg + ".";
            if (txtConnectState != null) txtConnectState.Text = CONNECT_TXT + connectStateMsg;
        }
        if (isNetworkReachable())
        {
            clr.scene.canTouch = true;
            clr.OCMessageView(false, 0);
        }
    }

    public void OnBtnConfirmClick()
    {
        if (type != MESSAGE_NETWORK) clr.OCMessageView(false, 0);
    }
}
