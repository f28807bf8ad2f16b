namespace MapleLane.Game.Screens;

/// <summary>A screen opened for a purpose the controller passes before each opening (the consent screen, the age gate).</summary>
public interface ITypedView
{
    void SetViewType(int type);
}
