/*
 * Plays a timed walk of an icon between two marker nodes, leaving dots behind it, and then hands
 * control back to the scene controller. OnLoaded collects the template's nodes, derives the path
 * and speed from the markers and starts MainLoop, which moves the icon once per frame and starts a
 * Pop task for each dropped dot. The walk's end, a press on the mask and a template lacking the
 * icon or a marker all lead to Close.
 */
using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.Time;
using MapleLane.Engine.UI;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;

namespace MapleLane.Game.Screens;

/// <summary>
/// The splash screen: a ladybug walks across in 5.5 s and drops four dots at the 3rd to 6th of nine equal steps
/// between the two marker points; a press anywhere ends it at once. The flow of this edition does not open it.
/// </summary>
public sealed class SplashView : BaseView
{
    public const string NAME = ViewFactory.SPLASH_VIEW;
    public const int STEP_NUM = 9;
    const float CROSS_SECONDS = 5.5f;
    const float POP_SECONDS = 0.25f;

    readonly SceneController clr;
    SceneNode? icon;
    float iconY;
    float startX;
    float endX;
    float curX;
    float step;
    float moveSpeed;
    /// <summary>
    /// Counts the thresholds passed, while curPointIndex counts the dots dropped; the two differ
    /// because the first two steps drop nothing.
    /// </summary>
    int curStepIndex;
    int curPointIndex;
    SceneNode[] points = [];
    SceneNode? closeMask;
    bool isClosed;

    public SplashView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public int CurPointIndex => curPointIndex;
    public IReadOnlyList<SceneNode> Points => points;

    public override void OnLoaded()
    {
        icon = Need("Icon");
        var left = Need("LeftPoint");
        var right = Need("RightPoint");
        var pointsRoot = Need("Points");
        closeMask = Need("CloseMask");
        if (pointsRoot != null)
        {
            points = new SceneNode[pointsRoot.ChildCount];
            // Child order decides which dot drops first and which sound number goes with it.
            for (var i = 0; i < points.Length; i++) points[i] = pointsRoot.GetChild(i);
        }
        if (closeMask != null) UIEventSystem.Get(closeMask).AddEventListener(PointerEventKind.PointerDown, OnCloseMaskDown);
        if (icon == null || left == null || right == null)
        {
            // Without its walk the splash has nothing to show: the flow goes on at once.
            Close();
            return;
        }
        iconY = icon.Position.Y;
        startX = left.Position.X;
        var rightX = right.Position.X;
        step = (rightX - startX) / STEP_NUM;
        endX = rightX + 5f;
        // The walk starts 5 units before the left marker and ends 5 past the right one. With
        // markers at 0 and 90, step is 10, the icon goes from -5 to 95, and the speed is 100 /
        // 5.5, about 18.2 units per second.
        curX = startX - 5f;
        moveSpeed = (endX - curX) / CROSS_SECONDS;
        icon.Position = new Vec3(curX, iconY, 0f);
        StartViewTask(MainLoop());
    }

    public void OnCloseMaskDown(PointerEvent? evt) => Close();

    void Close()
    {
        // A press and the walk's end can both arrive here; the flag lets only the first reach the
        // controller.
        if (isClosed) return;
        isClosed = true;
        clr.OnSplashViewClose();
    }

    IEnumerator<Wait?> MainLoop()
    {
        while (curX < endX)
        {
            curX += Clock.FrameTime * moveSpeed;
            var z = icon!.Position.Z;
            icon.Position = new Vec3(curX, iconY, z);
            if (curStepIndex <= STEP_NUM - 1)
            {
                var threshold = startX + step * (curStepIndex + 1);
                // One threshold at most is handled per frame, so after a long frame the following
                // frames catch up one by one.
                if (curX >= threshold)
                {
                    // Indexes 2 to 5 give thresholds 30, 40, 50 and 60 for markers at 0 and 90; a
                    // template with fewer dots just drops fewer.
                    if (curStepIndex is >= 2 and <= 5 && curPointIndex < points.Length)
                    {
                        var point = points[curPointIndex];
                        // The dot sits on the threshold itself, not at curX, so spacing stays even
                        // at any frame rate.
                        point.Position = new Vec3(threshold, iconY, z);
                        point.SetActive(true);
                        StartViewTask(Pop(point));
                        AudioManager.Instance.PlaySound("sound_bug_point_" + (curPointIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                        curPointIndex++;
                    }
                    curStepIndex++;
                }
            }
            if (curX >= endX)
            {
                Close();
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>A dropped dot pops up to its size.</summary>
    static IEnumerator<Wait?> Pop(SceneNode point)
    {
        var t = 0f;
        while (t < POP_SECONDS && !point.IsDestroyed)
        {
            var s = t / POP_SECONDS;
            point.LocalScale = new Vec3(s, s, 1f);
            yield return Wait.EndOfFrame;
            t += Clock.FrameTime;
        }
        // The loop's last scale is below 1, so full size is set here.
        if (!point.IsDestroyed) point.LocalScale = Vec3.One;
    }
}
