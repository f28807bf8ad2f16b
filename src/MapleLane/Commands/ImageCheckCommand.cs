using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Commands;

/// <summary>
/// "imagecheck FILE": tells a real picture from a blank one (one flat colour, or a few stray pixels on it), so the
/// smoke run can fail when the window drew nothing.
/// </summary>
public static unsafe class ImageCheckCommand
{
    const int MinColours = 3;
    /// <summary>At least this share of the pixels must differ from the most common colour.</summary>
    const double MinForegroundShare = 0.0005;

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("MapleLane imagecheck: give one PNG file, for example: MapleLane imagecheck shot.png");
            return 2;
        }
        var path = args[0];
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"imagecheck: {path} does not exist");
            return 1;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var image = RL.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            RL.UnloadImage(image);
            Console.Error.WriteLine($"imagecheck: {path} is not a picture that can be read");
            return 1;
        }
        var total = image.Width * image.Height;
        var counts = new Dictionary<uint, int>();
        var colours = RL.LoadImageColors(image);
        try
        {
            for (var i = 0; i < total; i++)
            {
                var c = colours[i];
                var key = (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        finally
        {
            RL.UnloadImageColors(colours);
            RL.UnloadImage(image);
        }
        var dominant = counts.Values.Max();
        var share = (total - dominant) / (double)total;
        var blank = counts.Count < MinColours || share < MinForegroundShare;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "imagecheck: {0}: {1}x{2}, {3} colours, {4:0.###} % of the pixels off the background: {5}",
            path, image.Width, image.Height, counts.Count, share * 100, blank ? "BLANK" : "ok"));
        return blank ? 1 : 0;
    }
}
