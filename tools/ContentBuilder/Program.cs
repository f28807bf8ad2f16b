/*
 * Runs one content build from the command line and reports how many bundles it rebuilt. The exit
 * code is 0 on success, 1 when a BuildException was printed as file:line: message, and 2 for bad
 * arguments.
 */
using MapleLane.ContentBuilder;

// Usage: MapleLane.ContentBuilder --content DIR --out DIR
string? content = null, output = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // Without a following value the guard fails, so a trailing option falls to the default
        // case and is reported as unknown.
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            Console.Error.WriteLine("usage: MapleLane.ContentBuilder --content DIR --out DIR");
            return 2;
    }
}
if (content == null || output == null)
{
    Console.Error.WriteLine("usage: MapleLane.ContentBuilder --content DIR --out DIR");
    return 2;
}
try
{
    var build = new ContentBuild(content, output);
    build.Run();
    Console.WriteLine(build.Rebuilt.Count == 0
        ? $"content: {build.BundleCount} bundles up to date"
        : $"content: {build.BundleCount} bundles, {build.Rebuilt.Count} rebuilt");
    return 0;
}
catch (BuildException e)
{
    Console.Error.WriteLine($"{e.File}:{e.Line}: {e.Message}");
    return 1;
}
