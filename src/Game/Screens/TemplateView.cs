namespace MapleLane.Game.Screens;

/// <summary>A screen shown from its template alone: what a screen name gives until its own class exists.</summary>
public sealed class TemplateView : BaseView
{
    public TemplateView(string viewName) : base(PathOf(viewName))
    {
        this.viewName = viewName;
    }
}
