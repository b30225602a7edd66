using System.Globalization;

namespace Quillet.Game;

/// <summary>
/// The game's command-line options. Each option is one row of <see cref="Table"/>: add a row and a
/// property to add an option.
/// </summary>
public sealed class GameOptions
{
    /// <summary>The scene a run opens when no --scene is given.</summary>
    public const string DefaultScene = MainMenuSceneBuilder.SceneName;

    /// <summary>Every option: name, value placeholder (null for a flag), help, and how it is stored.</summary>
    public static readonly IReadOnlyList<Option> Table =
    [
        new("--data-dir", "DIR", "per-user data folder (settings, database, logs)", (o, v) => o.DataDir = v),
        new("--log", "FILE", "write every log line, with its level, to FILE", (o, v) => o.LogFile = v),
        new("--scene", "NAME", $"open scene NAME first (default {DefaultScene}; {NewGameSceneBuilder.SceneName} with --seed)", (o, v) => o.Scene = v),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = PositiveInt(v, "--frames")),
        new("--screenshot", "FILE", "save the last frame as a PNG before quitting", (o, v) => o.Screenshot = v),
        new("--script", "FILE", "play scripted input from FILE (down/move/up/tap X Y, key NAME, text S, wait SECONDS, frames N, screenshot FILE, quit)", (o, v) => o.Script = v),
        new("--seed", "CODE", "play board CODE at once (one to eight digits); its results lead to the menu", (o, v) => o.Seed = SeedCode(v)),
        new("--database-url", "URL", "play against the Quillet server at URL (http, https, ws or wss; default: the embedded store in the data folder)", (o, v) => o.DatabaseUrl = DatabaseAddress(v)),
        new("--frame-log", "FILE", "write each frame's update, draw and present time (ms) and scene to FILE", (o, v) => o.FrameLog = v),
        new("--headless", null, "run without a window (fixed 1/60 s frames, nothing drawn)", (o, _) => o.Headless = true),
    ];

    private string? scene;

    public string? DataDir { get; set; }

    public string? LogFile { get; set; }

    /// <summary>The first scene: --scene when given, else the quick game for --seed, else the menu.</summary>
    public string Scene
    {
        get => scene ?? (Seed != null ? NewGameSceneBuilder.SceneName : DefaultScene);
        set => scene = value;
    }

    /// <summary>Frames to run; 0 runs until quit.</summary>
    public long Frames { get; set; }

    public string? Screenshot { get; set; }

    public string? Script { get; set; }

    public bool Headless { get; set; }

    /// <summary>A file that gets one line per frame with its costs; null writes none.</summary>
    public string? FrameLog { get; set; }

    /// <summary>The Quillet server to sign in to and store in; null keeps the setting (or the embedded store).</summary>
    public string? DatabaseUrl { get; set; }

    /// <summary>The board of the first game (a seed code); carried to the game's starter by <see cref="GameServices.FirstGame"/>.</summary>
    public string? Seed { get; set; }

    /// <summary>Parses the arguments; throws <see cref="GameOptionsException"/> on a bad one.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        GameOptions options = new();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            Option? option = Table.FirstOrDefault(o => o.Name == arg);
            if (option == null)
            {
                throw new GameOptionsException($"unknown option '{args[i]}'");
            }

            string value = string.Empty;
            if (option.Value != null)
            {
                if (inlineValue != null)
                {
                    value = inlineValue;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }
                else
                {
                    throw new GameOptionsException($"{option.Name} needs a value ({option.Value})");
                }

                if (value.Length == 0)
                {
                    throw new GameOptionsException($"{option.Name} needs a value ({option.Value})");
                }
            }
            else if (inlineValue != null)
            {
                throw new GameOptionsException($"{option.Name} takes no value");
            }

            option.Apply(options, value);
        }

        return options;
    }

    /// <summary>The usage text printed for a bad option.</summary>
    public static string Usage()
    {
        System.Text.StringBuilder text = new();
        text.AppendLine("Usage: Quillet.Game [options]");
        foreach (Option o in Table)
        {
            string left = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            text.AppendLine(CultureInfo.InvariantCulture, $"  {left,-20} {o.Help}");
        }

        return text.ToString();
    }

    private static string SeedCode(string value) =>
        NewGameStarter.IsSeedCode(value)
            ? value
            : throw new GameOptionsException($"--seed needs a seed code of one to eight digits, not '{value}'");

    private static string DatabaseAddress(string value)
    {
        try
        {
            // The cloud's own parser decides, so whatever passes here is an address the cloud accepts.
            _ = Quillet.Cloud.ServerAddress.Parse(value);
            return value.Trim();
        }
        catch (Quillet.Cloud.CloudException)
        {
            throw new GameOptionsException($"--database-url needs an http://, https://, ws:// or wss:// address with a host, not '{value}'");
        }
    }

    private static long PositiveInt(string value, string name) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n > 0
            ? n
            : throw new GameOptionsException($"{name} needs a whole number above 0, not '{value}'");

    /// <summary>One option row.</summary>
    public sealed record Option(string Name, string? Value, string Help, Action<GameOptions, string> Apply);
}
