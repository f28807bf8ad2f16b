/*
 * Connects seven named buttons of a test screen to scene changes and to the archive wipe. OnLoaded
 * binds each node path to its handler through the private OnClick, and the handlers pass straight
 * on to the SceneController given at construction.
 */
using MapleLane.Engine.UI;
using MapleLane.Game.Flow;

namespace MapleLane.Game.Screens;

/// <summary>The developer's test screen: one button per place and one that wipes the archive. Nothing in the game makes it.</summary>
public sealed class MainTestView : BaseView
{
    public const string NAME = ViewFactory.MAIN_TEST_VIEW;

    readonly SceneController clr;

    public MainTestView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public override void OnLoaded()
    {
        OnClick("BtnSceneA", OnBtnAClick);
        OnClick("BtnSceneB", OnBtnBClick);
        OnClick("BtnSceneC", OnBtnCClick);
        OnClick("BtnSceneD", OnBtnDClick);
        OnClick("BtnSceneE", OnBtnEClick);
        OnClick("BtnSceneF", OnBtnFClick);
        OnClick("BtnReset", OnBtnResetClick);
    }

    void OnClick(string path, Action action)
    {
        // A path that Need cannot find is skipped, so the other buttons still work.
        if (Need(path) is not { } node) return;
        // A UiButton already on the node is reused; one is added where there is none.
        var button = node.Get<UiButton>() ?? node.Add<UiButton>();
        button.Clicked += action;
    }

    /// <summary>
    /// A to E follow the scene numbers 1 to 5 here, unlike MapView.PlaceOf, where BtnSceneA opens
    /// SCENE_2.
    /// </summary>
    public void OnBtnAClick() => clr.ChangeScene(SceneType.SCENE_1);
    public void OnBtnBClick() => clr.ChangeScene(SceneType.SCENE_2);
    public void OnBtnCClick() => clr.ChangeScene(SceneType.SCENE_3);
    public void OnBtnDClick() => clr.ChangeScene(SceneType.SCENE_4);
    public void OnBtnEClick() => clr.ChangeScene(SceneType.SCENE_5);
    public void OnBtnFClick() { }
    public void OnBtnResetClick() => clr.ClearArchive();
}
