using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Photo;

/// <summary>The video camera's screen: "Plane" shows the camera's picture, "Content" its frame, both while it is on.</summary>
public class VidiconDisplayerItem : BaseItem
{
    public RenderTarget? texture;
    public bool isOpen;

    public void SetTexture(RenderTarget? tex)
    {
        texture = tex;
        FindChild(model, "Plane")?.Get<SpriteView>()?.Material.SetTexture(Material.MainTexProperty, tex?.Texture);
    }

    public void SetState(bool val)
    {
        isOpen = val;
        FindChild(model, "Plane")?.SetActive(val);
        FindChild(model, "Content")?.SetActive(val);
    }
}
