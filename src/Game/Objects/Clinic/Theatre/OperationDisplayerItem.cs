/*
 * Slides the model between two local heights and shows at most one picture, the menu or a game,
 * copied from the templates found in Init. OpenDisplayer and CloseDisplayer only set a goal that
 * OnLateFrame approaches frame by frame, while SetRunningState puts the model there at once. All
 * three use ChangeType, which destroys the copy on show and builds the next one with its
 * component. Touches are tried on the up button first and then passed to that component, which
 * calls ChangeType itself to move between menu and games.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>
/// The operating theatre's ceiling monitor: it slides down while a person lies on the operating bed and shows the
/// menu of treatment games, and slides up again when the person is taken off or its up button is pressed.
/// </summary>
public sealed class OperationDisplayerItem : BaseItem
{
    public enum State { Closing = 0, Running = 1 }
    /// <summary>
    /// The values index templates, and the menu opens button i (from 0) as type i + 2, so the games
    /// must stay in a row from 2.
    /// </summary>
    public enum Type { None = 0, Main = 1, Game1 = 2, Game2 = 3, Game3 = 4, Game4 = 5, Game5 = 6, Game6 = 7, Game7 = 8, Game8 = 9 }

    public const float SPEED = 5f;
    /// <summary>
    /// Local heights of the model: MIN_Y is down and open, MAX_Y up and closed. The 9.5 units
    /// between them take 1.9 s at SPEED.
    /// </summary>
    public const float MIN_Y = 4.8f;
    public const float MAX_Y = 14.3f;

    public State state = State.Closing;
    public Type type = Type.None;
    public float curVal;
    public float targetVal;
    /// <summary>The templates "Main" and "Game1" to "Game8", by type.</summary>
    public readonly SceneNode?[] templates = new SceneNode?[10];
    public SceneNode? btnUp;
    public SceneNode? selectObj;
    public OperationComponent? selectScript;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        templates[(int)Type.Main] = FindChild(model, "Main");
        for (var i = 1; i <= 8; i++) templates[(int)Type.Main + i] = FindChild(model, "Game" + i.ToString(CultureInfo.InvariantCulture));
        btnUp = FindChild(model, "BtnUp");
    }

    /// <summary>True when the monitor has a picture for that game (a type from Game1 to Game8).</summary>
    public bool HasGame(int val) => val is >= (int)Type.Game1 and <= (int)Type.Game8 && templates[val] != null && IsBuilt((Type)val);

    public void OpenDisplayer()
    {
        // Starts from the present height, so a monitor reopened halfway up turns round there
        // without a jump. With no model, start and goal are equal and nothing slides.
        curVal = model?.LocalPosition.Y ?? MIN_Y;
        targetVal = MIN_Y;
        state = State.Running;
        ChangeType((int)Type.Main);
    }

    public void CloseDisplayer()
    {
        curVal = model?.LocalPosition.Y ?? MAX_Y;
        targetVal = MAX_Y;
        state = State.Closing;
        ChangeType((int)Type.None);
    }

    public void SetRunningState()
    {
        // Start and goal are made equal, so OnLateFrame sees a finished slide and leaves the model
        // where it is put here.
        curVal = targetVal = MIN_Y;
        ZKTransform.SetLocalY(model, MIN_Y);
        state = State.Running;
        ChangeType((int)Type.Main);
    }

    public void SetState(int val)
    {
        // Any value other than 1 counts as Closing.
        state = val == (int)State.Running ? State.Running : State.Closing;
        ChangeType((int)(state == State.Running ? Type.Main : Type.None));
    }

    public void ChangeType(int val)
    {
        // Asking for the type already set does nothing, so a running game isn't restarted. To get
        // a fresh menu the type must pass through None first, as the operating bed does when a
        // person is laid on it.
        if (val == (int)type || val is < 0 or > (int)Type.Game8) return;
        type = (Type)val;
        if (selectObj != null && !selectObj.IsDestroyed) World.Destroy(selectObj);
        // Cleared before the template check, so when there is nothing to build, touches no longer
        // reach the old picture.
        selectObj = null;
        selectScript = null;
        if (type == Type.None || !IsBuilt(type) || templates[val] is not { } template || model == null) return;
        // The template stays untouched and each opening gets a new copy, so a game begins afresh
        // every time.
        var copy = template.Instantiate(model);
        copy.LocalPosition = template.LocalPosition;
        copy.LocalScale = template.LocalScale;
        copy.SetActive(true);
        OperationComponent script = type switch
        {
            Type.Main => copy.Add<MainComponent>(),
            Type.Game1 => copy.Add<Game1Component>(),
            Type.Game2 => copy.Add<Game2Component>(),
            Type.Game3 => copy.Add<Game3Component>(),
            Type.Game4 => copy.Add<Game4Component>(),
            Type.Game5 => copy.Add<Game5Component>(),
            Type.Game6 => copy.Add<Game6Component>(),
            Type.Game7 => copy.Add<Game7Component>(),
            _ => copy.Add<Game8Component>(),
        };
        selectObj = copy;
        selectScript = script;
        // The components ignore TouchDown while this is null, and need it to get back to the menu.
        script.displayer = this;
    }

    /// <summary>Whether a picture has its component: the menu and all eight games.</summary>
    static bool IsBuilt(Type game) => game is >= Type.Main and <= Type.Game8;

    /// <summary>The menu or game now shown, null while closed.</summary>
    public string? ShownName => selectObj?.Name;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // The step is cut off at the goal, so curVal lands exactly on it and the equality that
        // ends the slide is reached.
        if (curVal > targetVal) curVal = MathF.Max(targetVal, curVal - Clock.FrameTime * SPEED);
        else if (curVal < targetVal) curVal = MathF.Min(targetVal, curVal + Clock.FrameTime * SPEED);
        else
        {
            RemoveAudioPlayer();
            return;
        }
        ZKTransform.SetLocalY(model, curVal);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // A closing monitor takes no new presses, even while still sliding in view.
        if (state == State.Closing) return;
        var hit = OperationComponent.TouchedPiece(touchEventData.curPos);
        if (hit != null && btnUp != null && (hit == btnUp || hit.Parent == btnUp))
        {
            CloseDisplayer();
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            return;
        }
        selectScript?.TouchDown(touchEventData);
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        // A press may have swapped the picture, so the new component can get the move and release
        // of a touch whose TouchDown it never saw.
        selectScript?.TouchMove(touchEventData);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        selectScript?.TouchUp(touchEventData);
    }
}
