namespace MapleLane.Engine.Input;

/// <summary>
/// Turns a button's frame state (down now, pressed and released since the last frame) into the down state to report,
/// so that no press is lost: a press and release that both fell within one frame reports down for that frame and up
/// for the next (a tap), and a release followed by a new press reports up for one frame, then down again.
/// </summary>
public sealed class ButtonLatch
{
    bool reported;
    bool pendingDown;

    public bool Report(bool down, bool pressed, bool released)
    {
        bool now;
        if (pendingDown)
        {
            pendingDown = false;
            now = true;
        }
        else if (pressed && !down) now = true;                 // pressed and let go within the frame
        else if (reported && released && pressed && down)
        {
            now = false;                                        // let go and pressed again within the frame
            pendingDown = true;
        }
        else now = down;
        reported = now;
        return now;
    }
}
