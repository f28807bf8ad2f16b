using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Assets;

/// <summary>What a component reader may ask while a template is built: sprites by reference, and a place to warn.</summary>
public sealed class TemplateReadContext
{
    readonly Bundle? bundle;
    readonly EngineContext? engine;

    public TemplateReadContext(string templateName, Bundle? bundle, EngineContext? engine)
    {
        TemplateName = templateName;
        this.bundle = bundle;
        this.engine = engine;
    }

    public string TemplateName { get; }
    public int WarningCount { get; private set; }

    /// <summary>
    /// A sprite by reference: "name" is a sprite of the template's own bundle, "bundle/path#name" one of another open bundle
    /// (a shared atlas the template's bundle depends on). Null, with a warning, when there is none.
    /// </summary>
    public Sprite? ResolveSprite(string reference)
    {
        Sprite? found;
        var hash = reference.IndexOf('#');
        if (hash < 0) found = bundle?.FindSprite(reference);
        else
        {
            var other = engine != null ? OpenBundles.Of(engine).Find(reference[..hash]) : null;
            found = other?.FindSprite(reference[(hash + 1)..]);
        }
        if (found == null) Warn($"sprite '{reference}' is missing");
        return found;
    }

    public void Warn(string message)
    {
        WarningCount++;
        var line = $"template {TemplateName}: {message}";
        if (engine != null) engine.Logger.Warning(line);
        else Logging.Log.Warning(line);
    }
}
