using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>The press-zoom of a button: eases from the rest scale to the pressed scale in about 1/6 s and back.</summary>
public sealed class ButtonObject : Behaviour
{
    public enum Anim { Static = 0, ZoomIn = 1, ZoomOut = 2 }

    const float Speed = 6f;

    public Anim anim;
    public float zoomInScaleX = 1.25f;
    public float zoomInScaleY = 1.25f;
    public float zoomOutScaleX = 1f;
    public float zoomOutScaleY = 1f;
    public float curScaleX = 1f;
    public float curScaleY = 1f;
    /// <summary>The blend: 0 at rest, 1 pressed. Not clamped, so it may end slightly past either end.</summary>
    public float timer;

    public void InitParams(float zoomInScaleX, float zoomInScaleY, float zoomOutScaleX, float zoomOutScaleY)
    {
        this.zoomInScaleX = zoomInScaleX;
        this.zoomInScaleY = zoomInScaleY;
        this.zoomOutScaleX = zoomOutScaleX;
        this.zoomOutScaleY = zoomOutScaleY;
    }

    public void ZoomIn()
    {
        if (timer >= 1) return;
        anim = Anim.ZoomIn;
    }

    public void ZoomOut()
    {
        if (timer <= 0) return;
        anim = Anim.ZoomOut;
    }

    public void SetScale(float x, float y) => Node.LocalScale = new Vec3(x, y, 1);

    protected override void OnLateFrame()
    {
        switch (anim)
        {
            case Anim.ZoomIn:
                timer += Speed * Clock.FrameTime;
                Blend();
                // The blend decides the end, so a button whose pressed scale is smaller than its rest scale on an axis eases too.
                if (timer >= 1) Finish(zoomInScaleX, zoomInScaleY);
                else SetScale(curScaleX, curScaleY);
                break;
            case Anim.ZoomOut:
                timer -= Speed * Clock.FrameTime;
                Blend();
                if (timer <= 0) Finish(zoomOutScaleX, zoomOutScaleY);
                else SetScale(curScaleX, curScaleY);
                break;
        }
    }

    void Blend()
    {
        var t = Math.Clamp(timer, 0f, 1f);
        curScaleX = zoomOutScaleX * (1 - t) + zoomInScaleX * t;
        curScaleY = zoomOutScaleY * (1 - t) + zoomInScaleY * t;
    }

    void Finish(float x, float y)
    {
        curScaleX = x;
        curScaleY = y;
        SetScale(x, y);
        anim = Anim.Static;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (ButtonObject)source;
        anim = s.anim;
        zoomInScaleX = s.zoomInScaleX;
        zoomInScaleY = s.zoomInScaleY;
        zoomOutScaleX = s.zoomOutScaleX;
        zoomOutScaleY = s.zoomOutScaleY;
        curScaleX = s.curScaleX;
        curScaleY = s.curScaleY;
        timer = s.timer;
    }
}
