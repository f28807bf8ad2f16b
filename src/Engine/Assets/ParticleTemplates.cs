/*
 * Builds a ParticleEmitter from the JSON object of one template component. Type pairs the accepted
 * property names with Read, which starts from a new emitter and overwrites only what the JSON
 * supplies, so the emitter's own defaults serve as fallbacks. Range and Curve turn the short
 * number-or-array forms into value types, while sprites and warnings go through the
 * TemplateReadContext.
 */
using System.Text.Json;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Assets;

/// <summary>How a template describes a particle emitter. Ranges are a number or [min, max]; curves [start, end] or [start, mid, end].</summary>
internal static class ParticleTemplates
{
    /// <summary>
    /// TemplateReader warns about a property the type does not list, so a key added to Read belongs
    /// in this list as well.
    /// </summary>
    public static readonly ComponentType Type = new("ParticleEmitter",
    [
        "sprite", "sortingOrder", "material", "duration", "loop", "playOnAwake", "rate", "bursts", "maxParticles", "space",
        "shapeSize", "lifetime", "speed", "direction", "gravity", "size", "sizeOverLife", "alphaOverLife", "colorA", "colorB",
        "rotation", "spin",
    ], Read);

    static ParticleEmitter Read(JsonElement json, TemplateReadContext ctx)
    {
        var e = new ParticleEmitter();
        // A sprite that cannot be found leaves Sprite null; ResolveSprite has warned by then, and
        // the emitter is still built.
        if (json.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String) e.Sprite = ctx.ResolveSprite(s.GetString()!);
        e.SortingOrder = TemplateJson.Int(json, "sortingOrder", 0);
        if (TemplateJson.String(json, "material") is { } m) e.Material = new Material(m);
        e.Duration = TemplateJson.Float(json, "duration", e.Duration);
        e.Loop = TemplateJson.Bool(json, "loop", e.Loop);
        e.PlayOnAwake = TemplateJson.Bool(json, "playOnAwake", e.PlayOnAwake);
        e.Rate = TemplateJson.Float(json, "rate", e.Rate);
        e.MaxParticles = TemplateJson.Int(json, "maxParticles", e.MaxParticles);
        if (TemplateJson.String(json, "space") is { } space)
        {
            // An unknown name is reported and the emitter keeps its default space.
            if (Enum.TryParse<ParticleSpace>(space, ignoreCase: true, out var sp)) e.Space = sp;
            else ctx.Warn($"particle space '{space}' is not world or local");
        }
        if (json.TryGetProperty("shapeSize", out var shape))
        {
            // A single number sets both sides, so 2 gives 2 by 2. The fallback here is zero, not
            // the emitter's default: a shapeSize of the wrong kind gives an empty shape.
            var v = TemplateJson.Vector(shape, Vec3.Zero, scalarFillsAll: true);
            e.ShapeSize = new Vec2(v.X, v.Y);
        }
        e.StartLifetime = Range(json, "lifetime", e.StartLifetime);
        e.StartSpeed = Range(json, "speed", e.StartSpeed);
        e.Direction = Range(json, "direction", e.Direction);
        e.Gravity = TemplateJson.Float(json, "gravity", e.Gravity);
        e.StartSize = Range(json, "size", e.StartSize);
        e.SizeOverLife = Curve(json, "sizeOverLife", e.SizeOverLife);
        e.AlphaOverLife = Curve(json, "alphaOverLife", e.AlphaOverLife);
        if (json.TryGetProperty("colorA", out var a)) e.StartColorA = TemplateJson.Color(a, e.StartColorA, ctx);
        // StartColorA must be final before this line, because colorB falls back to it when absent
        // or unreadable; a template with colorA alone gets one uniform colour.
        e.StartColorB = json.TryGetProperty("colorB", out var b) ? TemplateJson.Color(b, e.StartColorA, ctx) : e.StartColorA;
        e.StartRotation = Range(json, "rotation", e.StartRotation);
        e.Spin = Range(json, "spin", e.Spin);
        // Entries are judged one by one, so a malformed burst is skipped with a warning and the
        // others stay. A count such as 2.5 passes the number test, but GetInt32 throws
        // FormatException, and TemplateReader then leaves out the whole component.
        if (json.TryGetProperty("bursts", out var bursts) && bursts.ValueKind == JsonValueKind.Array)
            foreach (var burst in bursts.EnumerateArray())
                if (burst.ValueKind == JsonValueKind.Array && burst.GetArrayLength() == 2
                    && burst[0].ValueKind == JsonValueKind.Number && burst[1].ValueKind == JsonValueKind.Number)
                    e.Bursts.Add(new ParticleBurst(burst[0].GetSingle(), burst[1].GetInt32()));
                else ctx.Warn("a particle burst is not [time, count]");
        return e;
    }

    /// <summary>
    /// A single number goes through FloatRange's conversion from float. Other shapes, such as an
    /// array of three, give the fallback without a warning, and the two ends are passed on in the
    /// order written.
    /// </summary>
    static FloatRange Range(JsonElement json, string key, FloatRange fallback)
    {
        if (!json.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            return new FloatRange(v[0].GetSingle(), v[1].GetSingle());
        return fallback;
    }

    /// <summary>
    /// A single number holds the value constant over start, middle and end. Arrays of other lengths
    /// than 2 or 3 give the fallback.
    /// </summary>
    static LifeCurve Curve(JsonElement json, string key, LifeCurve fallback)
    {
        if (!json.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number) return new LifeCurve(v.GetSingle(), v.GetSingle(), v.GetSingle());
        if (v.ValueKind != JsonValueKind.Array) return fallback;
        var n = v.GetArrayLength();
        // An element that is not a number counts as 1, so [0, "x", 2] becomes 0, 1, 2.
        float At(int i) => v[i].ValueKind == JsonValueKind.Number ? v[i].GetSingle() : 1f;
        return n switch
        {
            2 => new LifeCurve(At(0), At(1)),
            3 => new LifeCurve(At(0), At(1), At(2)),
            _ => fallback,
        };
    }
}
