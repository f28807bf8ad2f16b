using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;

namespace MapleLane.Game.App;

/// <summary>The objects the game's scene holds at start: the main camera, the user-interface canvas and the event system.</summary>
public static class MainScene
{
    /// <summary>The canvas is laid out for this window size and scales with the window's height.</summary>
    public const float REFERENCE_WIDTH = 1920;
    public const float REFERENCE_HEIGHT = 1080;

    /// <summary>Makes "Main Camera", "Canvas" (with "UICamera" and "UILayer") and "EventSystem" unless they exist.</summary>
    public static void Build()
    {
        if (World.Find("Main Camera") == null)
        {
            var cam = new SceneNode("Main Camera");
            cam.LocalPosition = new Vec3(0, 5.12f, -6f);
            cam.Add<Camera>().Depth = 0;
        }

        if (World.Find("Canvas") == null)
        {
            var canvasNode = new SceneNode("Canvas");
            var canvas = canvasNode.Add<Canvas>();
            canvas.ReferenceWidth = REFERENCE_WIDTH;
            canvas.ReferenceHeight = REFERENCE_HEIGHT;
            canvas.MatchWidthOrHeight = 1f;
            canvasNode.Add<RectNode>();
            canvasNode.Add<GraphicRaycaster>();

            var uiCamera = Child(canvasNode, "UICamera").Add<Camera>();
            uiCamera.Depth = 1;
            uiCamera.CullingMask = 0;   // draws no world sprites; the canvas is drawn after the world

            Child(canvasNode, "UILayer").Add<RectNode>().Stretch();
        }

        if (World.Find("EventSystem") == null)
            new SceneNode("EventSystem").Add<EventSystem>();
    }

    static SceneNode Child(SceneNode parent, string name)
    {
        var n = new SceneNode(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }
}
