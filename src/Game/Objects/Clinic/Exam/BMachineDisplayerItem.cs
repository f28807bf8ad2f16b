using MapleLane.Engine;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>The B-mode monitor: "Displayer" holds its pictures; a person under the probe shows one chosen by their clothes.</summary>
public sealed class BMachineDisplayerItem : BaseItem
{
    public const int MIN_TOPS_ID = 5;
    public const int MAX_TOPS_ID = 11;

    /// <summary>The picture shown, -1 for none.</summary>
    public int shownIndex = -1;

    SceneNode? Displayer() => FindChild(model, "Displayer");

    public void ShowDisplayer(CharacterItem? item)
    {
        var displayer = Displayer();
        if (displayer == null) return;
        if (item == null)
        {
            displayer.SetActive(false);
            shownIndex = -1;
            return;
        }
        displayer.SetActive(true);
        var tops = item.GetTopsId();
        var index = tops is >= MIN_TOPS_ID and <= MAX_TOPS_ID ? Node.Context.Services.Random.RangeExclusive(0, 2) : 2;
        // A monitor with fewer pictures than the index shows none rather than reading past its list.
        var children = displayer.Children;
        for (var i = 0; i < children.Count; i++) children[i].SetActive(i == index);
        shownIndex = index < children.Count ? index : -1;
    }

    public bool IsShowing => Displayer()?.ActiveSelf == true;
}
