using System.Globalization;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>
/// The eye-test stand: its box holds the patient and the lenses; while a patient sits there the monitor shows the
/// test picture of the latest lens.
/// </summary>
public sealed class EyeMachineItem : BaseItem
{
    public EyeMachineDisplayerItem? displayer;
    public BaseItem? targetCharacter;
    public readonly List<BaseItem> eyeTestTools = new();

    public void SetTargetCharacter(BaseItem? item)
    {
        targetCharacter = item;
        CheckDisplayer();
    }

    public void AddEyeTestTool(BaseItem item)
    {
        if (!eyeTestTools.Contains(item)) eyeTestTools.Add(item);
        CheckDisplayer();
    }

    public void RemoveEyeTestTool(BaseItem item)
    {
        eyeTestTools.Remove(item);
        CheckDisplayer();
    }

    public void CheckDisplayer()
    {
        if (displayer == null || !Exists(displayer))
            displayer = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.EYE_MACHINE_DISPLAYER) as EyeMachineDisplayerItem;
        if (displayer == null) return;
        // A patient or lens that left the game no longer counts.
        if (targetCharacter != null && !Exists(targetCharacter)) targetCharacter = null;
        eyeTestTools.RemoveAll(t => !Exists(t));
        if (targetCharacter == null)
        {
            displayer.SetDisplayerActive(false);
            return;
        }
        var id = eyeTestTools.Count == 0 ? 0 : PictureOf(eyeTestTools[^1].itemData.scriptParams);
        displayer.SetImageId(id);
        displayer.SetDisplayerActive(true);
    }

    /// <summary>The picture id of a lens: the first of exactly three comma-separated fields, 0 when there are not three or it is no number.</summary>
    public static int PictureOf(string? scriptParams)
    {
        if (string.IsNullOrEmpty(scriptParams)) return 0;
        var parts = scriptParams.Split(',');
        if (parts.Length != 3) return 0;
        return int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }
}
