namespace MapleLane.Engine.Rendering;

/// <summary>Shader settings of one renderer. Each renderer owns its material; a copy is made when a node is instantiated.</summary>
public sealed class Material
{
    public const string Plain = "Sprites/Default";

    public Material(string shader = Plain) => Shader = shader;

    public string Shader { get; set; }
    public float Fill { get; set; } = 1f;
    public float StartY { get; set; }
    public float TotalY { get; set; } = 1f;
    public float WaterHeight { get; set; }
    /// <summary>
    /// "_Offset": how blurred the sprite is drawn, 0 sharp; hosts with shaders spread each pixel over
    /// <see cref="BlurSpread"/> × Offset of the sprite's width and height.
    /// </summary>
    public float Offset { get; set; }
    public ColorF Tint { get; set; } = ColorF.White;
    /// <summary>
    /// "_MainTex": when set, the renderer draws this whole texture over the sprite's quad instead of the sprite's own
    /// picture (viewfinders and screens showing a render target, photos).
    /// </summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Names of the shader floats, as materials are addressed by the game.</summary>
    public const string FillProperty = "_Fill";
    public const string StartYProperty = "_StartY";
    public const string TotalYProperty = "_TotalY";
    public const string WaterHeightProperty = "_WaterHeight";
    public const string MainTexProperty = "_MainTex";
    public const string OffsetProperty = "_Offset";

    /// <summary>The blur radius per unit of <see cref="Offset"/>, as a fraction of the sprite's size.</summary>
    public const float BlurSpread = 6f;

    /// <summary>Sets a texture slot by name; false for a name this material does not have.</summary>
    public bool SetTexture(string name, Texture? texture)
    {
        if (name != MainTexProperty) return false;
        MainTexture = texture;
        return true;
    }

    public Texture? GetTexture(string name) => name == MainTexProperty ? MainTexture : null;

    /// <summary>Lit shaders multiply with the scene light.</summary>
    public bool IsLit => Shader.Contains("Lit", StringComparison.Ordinal);

    /// <summary>Fill shaders show the sprite only up to <see cref="Fill"/> of its rectangle (<see cref="StartY"/>, <see cref="TotalY"/>).</summary>
    public bool IsFill => Shader.Contains("Fill", StringComparison.Ordinal);

    /// <summary>Water shaders cut or tint the sprite below <see cref="WaterHeight"/> (a world y).</summary>
    public bool IsWater => Shader.Contains("Water", StringComparison.Ordinal);

    public Material Clone() => (Material)MemberwiseClone();

    /// <summary>A copy of this material's settings drawn with another shader (each renderer keeps its own material).</summary>
    public Material WithShader(string shader)
    {
        var m = Clone();
        m.Shader = shader;
        return m;
    }

    /// <summary>Sets a shader float by name; false for a name this material does not have.</summary>
    public bool SetFloat(string name, float value)
    {
        switch (name)
        {
            case FillProperty: Fill = value; return true;
            case StartYProperty: StartY = value; return true;
            case TotalYProperty: TotalY = value; return true;
            case WaterHeightProperty: WaterHeight = value; return true;
            case OffsetProperty: Offset = value; return true;
            default: return false;
        }
    }

    /// <summary>A shader float by name; 0 for a name this material does not have.</summary>
    public float GetFloat(string name) => name switch
    {
        FillProperty => Fill,
        StartYProperty => StartY,
        TotalYProperty => TotalY,
        WaterHeightProperty => WaterHeight,
        OffsetProperty => Offset,
        _ => 0f,
    };
}

/// <summary>Draws a sprite at its node's world transform.</summary>
public sealed class SpriteView : Component, IRegisteredComponent
{
    public Sprite? Sprite { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>Order of registration, for a stable draw order among equals.</summary>
    internal long Sequence;
    /// <summary>Where the context's list of views holds this one (-1 when not registered).</summary>
    internal int RegistrySlot = -1;

    /// <summary>The sprite's bounds in world space (axis-aligned around the transformed corners); empty without a sprite.</summary>
    public RectF WorldBounds
    {
        get
        {
            if (Sprite == null || !HasNode) return default;
            Span<Vec2> c = stackalloc Vec2[4];
            Corners(c);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (var i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>World corners: lower-left, lower-right, upper-right, upper-left of the (flipped) sprite.</summary>
    public void Corners(Span<Vec2> into)
    {
        var b = Sprite!.LocalBounds;
        float x0 = b.X, x1 = b.XMax, y0 = b.Y, y1 = b.YMax;
        // A flip mirrors the picture around the pivot: the source's left edge lands on the mirrored left edge.
        if (FlipX) (x0, x1) = (-x0, -x1);
        if (FlipY) (y0, y1) = (-y0, -y1);
        var m = Node.WorldMatrix;
        into[0] = Transform(x0, y0, m);
        into[1] = Transform(x1, y0, m);
        into[2] = Transform(x1, y1, m);
        into[3] = Transform(x0, y1, m);
    }

    static Vec2 Transform(float x, float y, System.Numerics.Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    protected override void CopyFrom(Component source)
    {
        var s = (SpriteView)source;
        Sprite = s.Sprite;
        Color = s.Color;
        FlipX = s.FlipX;
        FlipY = s.FlipY;
        SortingOrder = s.SortingOrder;
        Material = s.Material.Clone();
    }
}

/// <summary>The orthographic camera: shows <see cref="OrthoSize"/> world units above and below its centre.</summary>
public sealed class Camera : Component, IRegisteredComponent
{
    public float OrthoSize { get; set; } = 5.12f;
    public float NearClip { get; set; } = -1000f;
    public float FarClip { get; set; } = 1000f;
    public ColorF Background { get; set; } = new(0.984f, 0.914f, 0.784f, 1f);
    /// <summary>Cameras draw in ascending depth; the main camera is the one the engine maps touches with.</summary>
    public int Depth { get; set; }
    /// <summary>Layers this camera draws (1 &lt;&lt; layer).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Where the camera draws: null for the screen, else a render target (drawn before the screen each frame).</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>World units per screen pixel for a screen this many pixels high.</summary>
    public float UnitsPerPixel(int screenHeight) => 2f * OrthoSize / Math.Max(1, screenHeight);

    public Vec2 ScreenToWorld(Vec2 pixelsYUp, int screenWidth, int screenHeight)
    {
        var upp = UnitsPerPixel(screenHeight);
        var c = Node.Position;
        return new Vec2(c.X + (pixelsYUp.X - screenWidth / 2f) * upp, c.Y + (pixelsYUp.Y - screenHeight / 2f) * upp);
    }

    public Vec2 WorldToScreen(Vec2 world, int screenWidth, int screenHeight)
    {
        var upp = UnitsPerPixel(screenHeight);
        var c = Node.Position;
        return new Vec2((world.X - c.X) / upp + screenWidth / 2f, (world.Y - c.Y) / upp + screenHeight / 2f);
    }

    protected override void CopyFrom(Component source)
    {
        var s = (Camera)source;
        OrthoSize = s.OrthoSize;
        NearClip = s.NearClip;
        FarClip = s.FarClip;
        Background = s.Background;
        Depth = s.Depth;
        CullingMask = s.CullingMask;
    }
}

/// <summary>Marks components the context keeps a list of (renderers, cameras).</summary>
public interface IRegisteredComponent { }
