/*
 * Starts the executable, choosing between the help text, a command-line tool and the game itself.
 * Main detects the system language, parses the arguments and passes control to one branch, whose
 * result becomes the process's exit status. RunGame settles the screenshot path and the language,
 * builds the engine context, creates the client entry and then lets the host run. Errors become a
 * message and a status in the branch where they occur, since a tool has only the console while the
 * game may already have a logger.
 */
using MapleLane.Commands;
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Raylib;
using MapleLane.Game.App;

namespace MapleLane;

public static class Program
{
    /// <summary>
    /// Scripts can tell 1, a run that failed, from 2, a command line or screenshot path that could
    /// not be used.
    /// </summary>
    const int ExitOk = 0;
    const int ExitFailed = 1;
    const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        // Before anything forces a culture: afterwards every machine would look English.
        var systemLanguage = SystemLanguages.Detect();

        var line = CommandLine.Parse(args, out var error);
        if (line == null)
        {
            Console.Error.WriteLine($"MapleLane: {error}");
            Console.Error.WriteLine("Try 'MapleLane --help' for the options.");
            return ExitUsage;
        }
        // Reached only when every argument was valid: "--help --wobble" ends above with status 2
        // and no help text.
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        // Outside the try below, because RunGame catches and logs its own errors.
        if (line.Command == null) return RunGame(line, systemLanguage);
        try
        {
            return line.Command switch
            {
                "imagecheck" => ImageCheckCommand.Run(line.CommandArguments),
                "tables" => TablesCommand(line.CommandArguments),
                "archive" => Game.Data.ArchiveTool.Run(line.CommandArguments, Console.Out),
                _ => UnknownCommand(line.Command),
            };
        }
        catch (Exception e)
        {
            // A tool answers any file with one line and a status, never a stack trace.
            Console.Error.WriteLine($"MapleLane {line.Command}: stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
            return ExitFailed;
        }
    }

    /// <summary>"tables dump FILE": prints a configuration table as JSON.</summary>
    static int TablesCommand(IReadOnlyList<string> args)
    {
        // Matches exactly two arguments, the first being "dump"; any other count or word falls
        // through to the usage line.
        if (args is ["dump", var file]) return Game.Data.TableDump.Run(file, Console.Out);
        Console.Error.WriteLine("MapleLane: usage: MapleLane tables dump FILE");
        return ExitUsage;
    }

    static int UnknownCommand(string command)
    {
        Console.Error.WriteLine($"MapleLane: unknown command {command}");
        Console.Error.WriteLine("Try 'MapleLane --help' for the commands.");
        return ExitUsage;
    }

    static int RunGame(CommandLine line, SystemLanguage systemLanguage)
    {
        string? screenshot = null;
        if (line.Screenshot != null)
        {
            try
            {
                // Resolved and prepared before the engine starts, so an unusable path is reported
                // without opening a window. A bare "shot.png" becomes a full path, which also
                // gives the next line a folder to create; a folder that exists is left as it is.
                screenshot = Path.GetFullPath(line.Screenshot);
                Directory.CreateDirectory(Path.GetDirectoryName(screenshot)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"MapleLane: cannot write the screenshot to {line.Screenshot}: {e.Message}");
                return ExitUsage;
            }
        }

        // The warning is held back here because the logger exists only once the context does.
        var chosen = line.ChooseLanguage(systemLanguage, out var languageWarning);
        // A missing size becomes 1600 by 900, the default that the usage text quotes, so change
        // both together.
        var options = new HostOptions
        {
            DataFolder = line.DataDir,
            AssetFolder = line.Assets,
            Language = chosen,
            Width = line.WindowWidth ?? 1600,
            Height = line.WindowHeight ?? 900,
            Fullscreen = line.Fullscreen,
        };

        // Declared outside the try so that the catch can tell whether a logger is available.
        EngineContext? context = null;
        try
        {
            context = ContextFactory.Create(options, systemLanguage);
            if (languageWarning != null) context.Logger.Warning(languageWarning);
            context.Logger.Info($"language: {context.Services.SystemInfo.Language}");
            // Set before CreateEntry, so the entry already sees the chosen value.
            ClientConfig.showLog = line.ShowLog;
            Client.CreateEntry();

            var host = new RaylibHost(context, options) { MaxFrames = line.Frames, ScreenshotPath = screenshot, ReportButtons = line.ReportButtons };
            return host.Run() ? ExitOk : ExitFailed;
        }
        catch (Exception e)
        {
            var message = $"the game stopped on an unexpected error: {e}";
            // A failure inside ContextFactory.Create leaves context null, and standard error is
            // then the only place to report it.
            if (context != null) context.Logger.Error(message);
            else Console.Error.WriteLine("error: " + message);
            return ExitFailed;
        }
    }
}
