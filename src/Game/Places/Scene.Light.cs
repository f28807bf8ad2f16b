using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Places;

// The scene light (base light, sun share and the lamps that are on) and the global hooks of sun, stars and brushes.
public sealed partial class Scene
{
    /// <summary>Object index to the light a lamp adds while it is on.</summary>
    public readonly Dictionary<uint, float> openLamps = new();
    public float lampLight;
    public float sunPercent;
    /// <summary>The day and night switch: the place's first sun, set when the place is built.</summary>
    public BaseItem? sun;
    /// <summary>The star field: the place's first star field, set when the place is built.</summary>
    public IStarField? star;

    /// <summary>
    /// Finds the place's sun and star field, gives both the place's width and puts the sun where the camera's scroll
    /// wants it; the stars are laid out when the place is built at night and hidden by day.
    /// </summary>
    void InitSky()
    {
        sun = GetItemByScriptType(ItemScriptTypeConst.SUN);
        star = GetItemByScriptType(ItemScriptTypeConst.STAR) as IStarField;
        var width = GetMapBorder();
        var atNight = false;
        if (sun is ISunItem disc)
        {
            disc.InitWidth(width);
            var range = cameraManager.maxX - cameraManager.wSize;
            disc.UpdatePosition(range > 0f ? Math.Clamp((cameraManager.GetPosition().X - cameraManager.wSize) / range, 0f, 1f) : 0f);
            atNight = disc.IsNight;
        }
        if (star == null) return;
        star.InitWidth(width);
        if (atNight)
        {
            sunPercent = 0f;
            ResetLight();
            star.InitStars();
            star.SetStarVisible(true);
        }
        else star.SetStarVisible(false);
    }

    public void ResetLight()
    {
        var basic = mapData?.basicLight ?? 0f;
        var sunLight = mapData?.sunLight ?? 0f;
        light.SetSceneLight(lampLight + basic + sunPercent * sunLight);
    }

    public void OpenLamp(uint index, float val)
    {
        openLamps[index] = val;
        UpdateLight();
    }

    public void CloseLamp(uint index)
    {
        if (openLamps.Remove(index)) UpdateLight();
    }

    public void UpdateLight()
    {
        var sum = 0f;
        foreach (var v in openLamps.Values) sum += v;
        lampLight = sum;
        ResetLight();
    }

    public void ChangeSunLight(float percent)
    {
        sunPercent = percent;
        ResetLight();
        if (percent >= 1f) star?.SetStarVisible(false);
    }

    public void SetSunMoonEnviroment(bool isSun)
    {
        if (isSun || star == null) return;
        star.InitStars();
        star.SetStarVisible(true);
    }

    public void ChangeSunState(bool isSun) => SetSunMoonEnviroment(isSun);

    /// <summary>The drawer follows the camera on every camera move.</summary>
    public void OnCameraChange(float percent)
    {
        storageBox?.SetPositionX(cameraManager.GetPosition().X);
        map?.UpdateLayerPosition(percent);
    }

    /// <summary>Raises the brushes of kind <paramref name="id"/>, lowers the others and hands the colour to the paint board.</summary>
    public void ChangeBrush(string id)
    {
        var color = default(Rgba32);
        foreach (var item in items)
        {
            if (!Live(item) || item.itemData.scriptType != ItemScriptTypeConst.BRUSH || item is not IBrushItem brush) continue;
            var chosen = item.itemData.id == id;
            brush.SetRaised(chosen);
            if (chosen) color = brush.paintColor;
        }
        if (GetItemByScriptType(ItemScriptTypeConst.PAINT_BOARD) is IPaintBoardItem board) board.paintColor = color;
    }
}
