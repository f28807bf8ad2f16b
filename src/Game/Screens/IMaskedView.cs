namespace MapleLane.Game.Screens;

/// <summary>A screen with an input mask that the flow controller shows and hides (the play overlay).</summary>
public interface IMaskedView
{
    void SetMaskActive(bool val);
}
