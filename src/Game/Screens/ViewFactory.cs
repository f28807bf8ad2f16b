/*
 * Turns a screen name into a newly built screen object. The constants are the names the switch in
 * Make compares against, so a screen with its own class needs both a constant and an arm there.
 * Any other name falls through to a plain template screen.
 */
using MapleLane.Game.Flow;

namespace MapleLane.Game.Screens;

/// <summary>Makes the screens by name; a name without a class of its own shows its template as it is.</summary>
public static class ViewFactory
{
    public const string LOADING_VIEW = LoadingView.NAME;
    public const string PRIVACY_POLICY_VIEW = "PrivacyPolicyView";
    public const string MAIN_VIEW = "MainView";
    public const string MESSAGE_VIEW = "MessageView";
    public const string GAME_VIEW = "GameView";
    public const string SPLASH_VIEW = "SplashView";
    public const string MAIN_TEST_VIEW = "MainTestView";
    public const string PROMO_VIEW = "PromoView";
    public const string VALIDATION_VIEW = "ValidationView";
    public const string MAP_VIEW = "MapView";

    /// <summary>
    /// Each call builds a new screen and keeps no reference to it. Matching is exact and
    /// case-sensitive, so "mainView" misses MAIN_VIEW and gives a TemplateView, which gets the name
    /// but no controller.
    /// </summary>
    public static BaseView Make(string viewName, SceneController clr) => viewName switch
    {
        LOADING_VIEW => new LoadingView(clr),
        PRIVACY_POLICY_VIEW => new PrivacyPolicyView(clr),
        MAIN_VIEW => new MainView(clr),
        MESSAGE_VIEW => new MessageView(clr),
        GAME_VIEW => new GameView(clr),
        MAP_VIEW => new MapView(clr),
        SPLASH_VIEW => new SplashView(clr),
        MAIN_TEST_VIEW => new MainTestView(clr),
        PROMO_VIEW => new PromoView(clr),
        VALIDATION_VIEW => new ValidationView(clr),
        _ => new TemplateView(viewName),
    };
}
