namespace MapleLane.Game.Screens;

/// <summary>The message screen as the flow controller drives it: 0 save failed, 1 no network.</summary>
public interface IMessageView
{
    /// <summary>Sets the message before an opening; without <paramref name="force"/> an open network message stays.</summary>
    void InitMessageView(int type, bool force);
}
