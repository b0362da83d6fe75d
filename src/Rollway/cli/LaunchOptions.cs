using System.Globalization;

namespace Rollway.Cli;

/// <summary>The command line: what to run, for how long, and where to write.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public string? Scene { get; private set; }
    public string? Preset { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>Who the built-in player plays as: a person of <see cref="Rollway.Persona"/>, or null for the expert.</summary>
    public Persona? AutoplayPersona { get; private set; }
    public bool AdsEnabled { get; private set; } = true;

    /// <summary>Developer keys on: left Control + R erases the saved data and starts again.</summary>
    public bool Dev { get; private set; }

    /// <summary>Frames a second the window keeps to, whatever the game sets; 0 runs as fast as it can with vsync off; null leaves it to the game.</summary>
    public int? Fps { get; private set; }
    /// <summary>The tunnel's drawing size as a fraction of the window's width and height (0.25..1); null keeps the default.</summary>
    public float? TunnelScale { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    public string? IconsDir { get; private set; }

    /// <summary>A replay file to play (a film in the window, a check with --headless), or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>After a film: the data folder the game starts on when it ends, or null to just end.</summary>
    public string? ThenPlay { get; private set; }

    /// <summary>
    /// Every option the game takes, in the order <c>--help</c> and the README's table list them. The parser reads
    /// options from this list alone, so the help, the README and the parser cannot disagree.
    /// </summary>
    public static readonly IReadOnlyList<LaunchOption> All =
    [
        LaunchOption.Flag("--help", "print this table and exit", o => o.Help = true, "-h"),
        LaunchOption.Flag("--version", "print the version and exit", o => o.ShowVersion = true),
        LaunchOption.Flag("--headless", "no window, no audio, every frame 1/60 s; needs `--frames` or `--seconds`", o => o.Headless = true),
        LaunchOption.With("--frames", "N", "stop after N frames", (o, v) => o.Frames = PositiveInt("--frames", v)),
        LaunchOption.With("--seconds", "S", "stop after S seconds of game time", (o, v) => o.Seconds = PositiveDouble("--seconds", v)),
        LaunchOption.With("--seed", "N", "seed of the random generator (the same seed plays the same run)", (o, v) => o.Seed = AnyInt("--seed", v)),
        LaunchOption.With("--data-dir", "DIR", "where the store and the log are kept", (o, v) => o.DataDir = NonEmpty("--data-dir", v)),
        LaunchOption.With("--report", "FILE",
            "write a JSON summary at exit (`version`, `frames`, `gameSeconds`, `wallSeconds`, `simFramesPerSecond`, `errorsLogged`, " +
            "`allocatedBytesPerFrame`, `runs`, `runTable` (one entry a run: `distance`, `levelsPassed`, `diamonds`, `seconds`, " +
            "`ended`, `endedBy` with the `hazard` and the `piece` that ended it, `levelSeconds` when each gate was passed), " +
            "`bestLevelsPassed`, `maxPiecesAlive`, `piecesBuilt` and `piecesReused` (pieces made new and kept ones laid again), `liveObjectsByMinute`, `managedBytesByMinute`, `startMenuSeconds`, the " +
            "allocation's `allocatedBytesPerFrameMean`, `allocatedBytesPerFrameP99` and `phaseAllocatedBytesPerFrame`, the launch's " +
            "`launchFrames` and `launchAllocatedBytes` (every frame up to the start menu's first) and `allocatedBytesPerFrameMeanAfterLaunch` " +
            "(the mean of the frames after them; `allocatedBytesPerFrameMeanAfterLaunchAllThreads` the same with every thread's bytes), headless " +
            "`stateHash` (a fingerprint of every frame's ball and steering: two runs with the same one played the same frames), and in a " +
            "window `medianFrameMs`, `meanFrameMs`, `p95FrameMs`, `p99FrameMs` and `frameMsHistogram` over `frameMsHistogramEdges`)",
            (o, v) => o.ReportPath = NonEmpty("--report", v)),
        LaunchOption.With("--window", "WxH", "window size (default 540x960, portrait)", (o, v) => o.ReadWindow(v)),
        LaunchOption.With("--screenshot", "FILE", "save a PNG of the last frame drawn", (o, v) => o.ScreenshotPath = NonEmpty("--screenshot", v)),
        LaunchOption.With("--scene", "NAME", "start in another scene: `Playing` (skips the splash), `demo` (the engine's showcase), `tunnel` (one tunnel look alone)",
            (o, v) => o.Scene = NonEmpty("--scene", v)),
        LaunchOption.With("--preset", "NAME", "the look `--scene tunnel` shows (default SpaceTravel)", (o, v) => o.Preset = NonEmpty("--preset", v)),
        LaunchOption.Optional("--autoplay", "[novice|casual|skilled|expert]",
            "the built-in player plays: an attract mode, a soak tester and a balancing tool. Plain, or `expert`, it knows the " +
            "whole track laid ahead and tilts; `novice`, `casual` and `skilled` play as a person at the keys would (see docs/BALANCE.md)",
            (o, who) =>
            {
                o.Autoplay = true;
                if (who == null) return;
                if (!Persona.TryParse(who, out var persona))
                    throw new OptionException($"option --autoplay takes {Persona.Names}, not \"{who}\"");
                o.AutoplayPersona = persona;
            }),
        LaunchOption.With("--ads", "on|off", "leave the ad stand-ins in or out", (o, v) => o.AdsEnabled = v switch
        {
            "on" => true,
            "off" => false,
            _ => throw new OptionException($"option --ads takes on or off, not \"{v}\""),
        }),
        LaunchOption.With("--fps", "N",
            "keep the window to N frames a second whatever the game asks; `--fps 0` runs as fast as it can with vsync off (for measuring)",
            (o, v) => o.Fps = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 1000
                ? n : throw new OptionException($"option --fps needs a whole number from 0 (as fast as it can) to 1000, not \"{v}\"")),
        LaunchOption.With("--tunnel-scale", "F",
            "draw the tunnel at F times the window's width and height (0.25 to 1, default 0.5), scaled up behind the track; 1 draws it at full size",
            (o, v) => o.TunnelScale = float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= 0.25f && f <= 1f
                ? f : throw new OptionException($"option --tunnel-scale needs a number from 0.25 to 1 (1 draws the tunnel at full size), not \"{v}\"")),
        LaunchOption.Flag("--dev", "developer keys: left Ctrl + R wipes the saved data and restarts (without `--dev` those keys do nothing)", o => o.Dev = true),
        LaunchOption.With("--replay", "FILE",
            "play a replay file (the data folder keeps the best run's as `best.replay`): in the window, the run as a film with the HUD " +
            "(the player's input is ignored but Escape, which ends it); with `--headless`, a check that prints the run's distance, levels and " +
            "diamonds and exits 0 when they and the run's stateHash match the file, 3 when the run diverges (naming the first frame that differs)",
            (o, v) => o.ReplayPath = NonEmpty("--replay", v)),
        LaunchOption.With("--then-play", "DIR",
            "with `--replay` in the window: when the film ends, start the game on the data folder DIR",
            (o, v) => o.ThenPlay = NonEmpty("--then-play", v)),
        LaunchOption.With("--icons", "DIR", "write the game's icon into DIR (PNGs of 16 to 512 pixels, a Windows .ico, a macOS .icns) and exit",
            (o, v) => o.IconsDir = NonEmpty("--icons", v)),
    ];

    static readonly Dictionary<string, LaunchOption> ByName = IndexByName();

    static Dictionary<string, LaunchOption> IndexByName()
    {
        var map = new Dictionary<string, LaunchOption>(StringComparer.Ordinal);
        foreach (var opt in All)
        {
            map.Add(opt.Name, opt);
            if (opt.Alias != null) map.Add(opt.Alias, opt);
        }
        return map;
    }

    /// <summary>What <c>--help</c> prints: a usage line, then every option with its meaning, wrapped for a terminal.</summary>
    public static string HelpText(int width = 100)
    {
        var sb = new System.Text.StringBuilder("usage: rollway [options]\n\n");
        // Meanings start in one column; an option too long for it has its meaning on the next line.
        const int widest = 20;
        int column = 2 + Math.Min(widest, All.Max(o => o.Shown.Length)) + 2;
        foreach (var opt in All)
        {
            string head = "  " + opt.Shown;
            if (head.Length > column - 2) sb.Append(head).Append('\n').Append(' ', column);
            else sb.Append(head.PadRight(column));
            int used = column;
            bool first = true;
            foreach (var word in opt.Meaning.Replace("`", "").Split(' '))
            {
                if (!first && used + 1 + word.Length > width)
                {
                    sb.Append('\n').Append(' ', column);
                    used = column;
                    first = true;
                }
                if (!first) { sb.Append(' '); used++; }
                sb.Append(word);
                used += word.Length;
                first = false;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The options as the Markdown table the README shows.</summary>
    public static string MarkdownTable()
    {
        var sb = new System.Text.StringBuilder("| option | meaning |\n|---|---|\n");
        foreach (var opt in All)
            sb.Append("| `").Append(opt.Shown.Replace("|", "\\|")).Append("` | ").Append(opt.Meaning).Append(" |\n");
        return sb.ToString();
    }

    /// <summary>Reads the arguments; a bad one throws <see cref="OptionException"/> with a one-line message.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!ByName.TryGetValue(a, out var opt)) throw new OptionException($"unknown option \"{a}\"");
            string? value = null;
            if (opt.ValueOptional)
            {
                // The value may follow: a word that is not an option.
                if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) value = args[++i];
            }
            else if (opt.Value != null)
            {
                if (i + 1 >= args.Count) throw new OptionException($"option {a} needs a value");
                value = args[++i];
            }
            opt.Read(o, value);
        }
        if (o.Frames != null && o.Seconds != null) throw new OptionException("give --frames or --seconds, not both");
        if (o.ReplayPath != null && (o.Autoplay || o.Seed != null)) throw new OptionException("--replay plays the file's own seed and input; leave out --seed and --autoplay");
        if (o.ThenPlay != null && (o.ReplayPath == null || o.Headless)) throw new OptionException("--then-play follows a film: give it with --replay, in the window");
        if (o.Headless && o.ScreenshotPath != null) throw new OptionException("--screenshot needs a window; leave out --headless");
        if (o.Headless && o.Frames == null && o.Seconds == null && o.IconsDir == null && o.ReplayPath == null && !o.Help && !o.ShowVersion)
            throw new OptionException("--headless needs --frames N or --seconds S");
        return o;
    }

    void ReadWindow(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 160 || h < 160 || w > 16384 || h > 16384)
            throw new OptionException($"option --window needs a size like 540x960 (each side 160..16384), not \"{v}\"");
        WindowWidth = w; WindowHeight = h;
    }

    static int PositiveInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new OptionException($"option {opt} needs a whole number above 0, not \"{v}\"");

    static int AnyInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw new OptionException($"option {opt} needs a whole number, not \"{v}\"");

    static double PositiveDouble(string opt, string v) =>
        double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double d) && d > 0 && double.IsFinite(d)
            ? d : throw new OptionException($"option {opt} needs a number of seconds above 0, not \"{v}\"");

    static string NonEmpty(string opt, string v) => string.IsNullOrWhiteSpace(v) ? throw new OptionException($"option {opt} needs a value") : v;
}

public sealed class OptionException(string message) : Exception(message);

/// <summary>One command-line option: its name, the value it takes (null for a switch), its meaning as one line of help, and how it is read.</summary>
public sealed class LaunchOption
{
    LaunchOption(string name, string? value, string meaning, Action<LaunchOptions, string?> read, string? alias, bool optional = false)
    {
        Name = name; Value = value; Meaning = meaning; Read = read; Alias = alias; ValueOptional = optional;
    }

    public string Name { get; }
    /// <summary>The value's placeholder (N, FILE, on|off); null for a switch that takes none.</summary>
    public string? Value { get; }
    /// <summary>One line of help; Markdown code spans in backticks.</summary>
    public string Meaning { get; }
    /// <summary>The value may be left out (the reader then gets null); it is taken when the next word is not an option.</summary>
    public bool ValueOptional { get; }
    /// <summary>A second, short name (-h), or null.</summary>
    public string? Alias { get; }
    internal Action<LaunchOptions, string?> Read { get; }

    /// <summary>The option as the help shows it: its name and its value's placeholder.</summary>
    public string Shown => Value == null ? Name : $"{Name} {Value}";

    public static LaunchOption Flag(string name, string meaning, Action<LaunchOptions> set, string? alias = null) =>
        new(name, null, meaning, (o, _) => set(o), alias);

    public static LaunchOption With(string name, string value, string meaning, Action<LaunchOptions, string> read) =>
        new(name, value, meaning, (o, v) => read(o, v ?? throw new OptionException($"option {name} needs a value")), null);

    /// <summary>An option whose value may be left out; the placeholder is shown as given (such as "[a|b]").</summary>
    public static LaunchOption Optional(string name, string value, string meaning, Action<LaunchOptions, string?> read) =>
        new(name, value, meaning, read, null, optional: true);
}
