using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Screens;

/// <summary>Gives a screen a late-frame step: sits on the screen's instance and calls its <see cref="BaseView.OnLateFrame"/>.</summary>
public sealed class ViewLogicObject : Behaviour
{
    public BaseView? baseView;

    public void SetView(BaseView? view) => baseView = view;

    protected override void OnLateFrame() => baseView?.OnLateFrame(Clock.FrameTime);
}
