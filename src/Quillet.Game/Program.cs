/*
 * Prepares a run in order: parses the command line, reads the optional input script and opens the
 * optional log file. The failures caught in these steps go to standard error with the usage text
 * and exit code 2. GameRun.Run then takes over and supplies the exit code, or 1 when no window is
 * available.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Game;

// ---- options -------------------------------------------------------------------------------
GameOptions options;
try
{
    options = GameOptions.Parse(args);
}
catch (GameOptionsException ex)
{
    Console.Error.WriteLine($"Quillet.Game: {ex.Message}");
    Console.Error.Write(GameOptions.Usage());
    return 2;
}

List<ScriptCommand>? script = null;
if (options.Script != null)
{
    try
    {
        script = InputScript.Parse(File.ReadAllText(options.Script));
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
    {
        Console.Error.WriteLine($"Quillet.Game: script {options.Script}: {ex.Message}");
        Console.Error.Write(GameOptions.Usage());
        return 2;
    }
}

// ---- log -------------------------------------------------------------------------------------
// The data folder, the database URL and every other service are made from the options in GameRun.
LogFile? logFile = null;
try
{
    logFile = options.LogFile != null ? new LogFile(options.LogFile) : null;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"Quillet.Game: log file {options.LogFile}: {ex.Message}");
    Console.Error.Write(GameOptions.Usage());
    return 2;
}

if (logFile != null)
{
    Log.AddSink(logFile);
}

try
{
    return GameRun.Run(options, script);
}
catch (WindowUnavailableException ex)
{
    Log.Error(ex.Message);
    Console.Error.WriteLine($"Quillet.Game: {ex.Message}");
    return 1;
}
finally
{
    // Runs after the catch above as well, so the sink is still registered when the window error is
    // logged. Removing it before disposal keeps later log calls from reaching a closed file.
    if (logFile != null)
    {
        Log.RemoveSink(logFile);
        logFile.Dispose();
    }
}
